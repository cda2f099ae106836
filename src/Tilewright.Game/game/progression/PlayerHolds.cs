using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// What holds the player still. A booster's confirm window and the puzzle's question can be up at
/// the same time; the player moves and turns again only once none of them holds it, so closing one
/// does not free the player under the other.
/// </summary>
public sealed class PlayerHolds : Component
{
    private readonly HashSet<object> holders = [];

    /// <summary>Holds (or lets go of) <paramref name="player"/> for <paramref name="holder"/>; an empty or removed player is skipped.</summary>
    public static void Set(GameObject? player, object holder, bool held)
    {
        if (SideButtons.IsGone(player))
        {
            return;
        }
        var holds = player!.GetComponent<PlayerHolds>() ?? player.AddComponent<PlayerHolds>();
        if (held)
        {
            holds.holders.Add(holder);
        }
        else
        {
            holds.holders.Remove(holder);
        }
        bool free = holds.holders.Count == 0;
        if (player.GetComponent<PlayerMove>() is { } move)
        {
            move.Enabled = free;
        }
        if (player.GetComponent<PlayerRotate>() is { } rotate)
        {
            rotate.Enabled = free;
        }
    }
}
