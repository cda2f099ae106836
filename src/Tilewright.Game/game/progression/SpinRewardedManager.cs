using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// Offers the spin wheel when a level starts, at most once per displayed level number: once the
/// wheel of a level has paid out, its key holds "Token" and the level never shows it again.
/// Because the key holds the displayed number, a scene played again after the level chain wraps
/// offers its wheel anew.
/// </summary>
public sealed class SpinRewardedManager : Component
{
    public const string TOKEN = "Token";

    public GameObject? rewardObject;
    public GameObject? wheelBack;
    public string id_name = "SpinWheel";
    public bool isActive;

    /// <summary>True from the start step when this level shows the wheel, until it closes.</summary>
    public bool IsOffered { get; private set; }

    public void Finish()
    {
        World.Prefs.SetString(id_name, TOKEN);
        if (wheelBack is null)
        {
            Close();
            return;
        }
        wheelBack.Transform.ScaleTo(0f, 0.35f).OnComplete(Close);
    }

    /// <summary>Deletes this level's mark; called when the level is completed.</summary>
    internal void ForgetLevel()
    {
        if (levelKey is not null && World.Prefs.HasKey(levelKey))
        {
            World.Prefs.DeleteKey(levelKey);
        }
    }

    // The key with this level's number, fixed at the start step.
    private string? levelKey;

    protected override void Start()
    {
        id_name += DisplayedLevel.Read(World).ToString(CultureInfo.InvariantCulture);
        levelKey = id_name;
        if (isActive && !World.Prefs.HasKey(id_name) && rewardObject is not null)
        {
            rewardObject.SetActive(true);
            IsOffered = true;
        }
    }

    private void Close()
    {
        IsOffered = false;
        rewardObject?.SetActive(false);
    }
}
