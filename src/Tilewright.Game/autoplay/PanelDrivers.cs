using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The panels over the level, in the order a person meets them: the wheel, the puzzle's question,
/// the shop. One tap every few frames; while one is up the vehicle stands.
/// </summary>
internal sealed class PanelDrivers(PlayContext play)
{
    private readonly LevelEndDriver _levelEnd = new(play);
    private readonly WheelDriver _wheel = new(play);
    private readonly QuestionDriver _question = new(play);
    private readonly ShopDriver _shop = new(play);

    /// <summary>Handles an open panel this frame; true while one needs the player's attention.</summary>
    public bool Step()
    {
        _shop.CountUnlockedHat();
        var layout = play.Layout;
        var tapper = play.Tapper;
        if (tapper.Wait > 0)
        {
            tapper.Wait--;
            return PanelOpen(layout);
        }
        return _levelEnd.Step() || _wheel.Step() || _question.Step() || _shop.Step() || PanelOpen(layout);
    }

    public static bool PanelOpen(LevelLayout layout) =>
        layout.levelEnd is { IsOpen: true }
        || layout.spinOffer is { IsOffered: true }
        || layout.shop is { GameObject.ActiveInHierarchy: true }
        || layout.answerButtons?.Yes is { IsDestroyed: false, GameObject.ActiveInHierarchy: true };
}
