using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>The hats on the player; "ItemOnPlayer" holds the worn one. Absent, the hats stay as the scene has them.</summary>
public sealed class ItemOnPlayer : Component
{
    public const string ITEM_ON_PLAYER = "ItemOnPlayer";

    public GameObject?[] items = [];

    /// <summary>Index of the hat shown, -1 while none was chosen.</summary>
    public int Worn { get; private set; } = -1;

    public void ChangeHat(int _index)
    {
        if ((uint)_index >= (uint)items.Length)
        {
            return;
        }
        World.Prefs.SetInt(ITEM_ON_PLAYER, _index);
        foreach (var hat in items)
        {
            hat?.SetActive(false);
        }
        items[_index]?.SetActive(true);
        Worn = _index;
    }

    protected override void Start()
    {
        if (!World.Prefs.HasKey(ITEM_ON_PLAYER))
        {
            return;
        }
        int stored = World.Prefs.GetInt(ITEM_ON_PLAYER, -1);
        if ((uint)stored >= (uint)items.Length)
        {
            // A damaged value names no hat: keep the scene's hats and leave the key for a later choice to mend.
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Stored \"{ITEM_ON_PLAYER}\" {World.Prefs.GetString(ITEM_ON_PLAYER, stored.ToString(CultureInfo.InvariantCulture))} names no hat (0..{items.Length - 1}); hats left as they are"));
            return;
        }
        items[stored]?.SetActive(true);
        Worn = stored;
    }
}
