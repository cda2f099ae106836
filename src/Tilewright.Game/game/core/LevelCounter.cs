using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// A level label with its own bar. It shows the scene's place among the level scenes (scene 1 is
/// level 0 here: the loading scene comes first), not the displayed level number.
/// </summary>
public sealed class LevelCounter : Component
{
    public Image? bar;
    public Text? levelInfoText;

    private float allParticle;
    private float addBar;

    internal float AddBarStep => addBar;

    public void SetText(int i)
    {
        if (levelInfoText is not null)
        {
            levelInfoText.text = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetParticle(int i)
    {
        allParticle += i;
        SetBarFillCount();
    }

    // No steps yet (or a count that cancelled out) leaves the bar where it is rather than dividing by zero.
    public void SetBarFillCount() => addBar = ScrapeFloorsManager.StepFor(allParticle);

    public void AddToBar()
    {
        if (bar is not null)
        {
            bar.fillAmount = Math.Clamp(bar.fillAmount + addBar, 0f, 1f);
        }
    }

    protected override void Start() => SetText(World.Scenes.ActiveSceneIndex - 1);
}
