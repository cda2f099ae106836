/*
 * Builds the sandbox's on-screen display and keeps its counter and bar in step with the scraper.
 * Build creates the widgets, adds this component to the canvas object and hands it the references
 * the other methods read. From then on Update compares the scraper's count with the last one shown
 * and redraws only on a difference. The button takes a separate path: its click runs PlaySequence,
 * which animates the badge and leaves the count alone.
 */
using System.Globalization;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Sandbox;

/// <summary>Counter label, progress bar, a button that plays a tween sequence, and the joystick.</summary>
public sealed class SandboxHud : Component
{
    public Text? label;
    public Image? bar;
    public SandboxScraper? scraper;
    public RectTransform? badge;

    /// <summary>
    /// Touched starts at 0 and only grows, so -1 matches no real count and the first complete
    /// Update writes "Scraped 0 / N".
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// Goes up from the sequence's last callback, so a click counts only once its animation has run
    /// through.
    /// </summary>
    public int SequencesPlayed { get; private set; }

    public static SandboxHud Build(World world, SandboxScraper scraper)
    {
        var canvas = world.CreateCanvas("HUD");
        var root = canvas.GameObject;

        // The counter over its bar, on a panel at the top centre.
        var panel = world.Decoration("TopPanel", root, Sprite.RoundedRect(40f), new Color(30, 40, 60, 200), new Vector2(900f, 220f));
        world.Region(root, ScreenRegion.TopCentre).Add(panel.RectTransform);
        var lines = panel.GameObject.AddComponent<UiBox>();
        lines.spacing = 16f;
        lines.padding = new Vector4(0f, 24f, 0f, 0f);

        var label = world.CreateText("Counter", panel.GameObject, "", 64f);
        label.RectTransform.SizeDelta = new Vector2(860f, 90f);
        label.effect = TextEffect.Shadow;

        var barBack = world.Decoration("BarBack", panel.GameObject, Sprite.RoundedRect(24f), new Color(255, 255, 255, 70), new Vector2(800f, 54f));
        var bar = world.Decoration("Bar", barBack.GameObject, Sprite.RoundedRect(24f), new Color(255, 200, 60));
        bar.RectTransform.Stretch(6f);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;

        var hud = root.AddComponent<SandboxHud>();
        hud.label = label;
        hud.bar = bar;
        hud.scraper = scraper;

        // The button in the right rail; the badge rests in a slot of the left rail and slides out of it.
        var button = world.CreateButton("WaveButton", root, "Wave", color: new Color(90, 200, 120));
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 130f);
        world.Region(root, ScreenRegion.RightRail).Add(button.GetComponent<RectTransform>()!);
        var slot = world.Slot(world.Region(root, ScreenRegion.LeftRail), "BadgeSlot", new Vector2(120f));
        var badge = world.Decoration("Badge", slot.GameObject, Sprite.Circle(), new Color(255, 220, 80), new Vector2(120f));
        hud.badge = badge.RectTransform;
        // Bound to the instance, so the component has to be added before this line.
        button.onClick.AddListener(hud.PlaySequence);

        world.CreateJoystick(root).showWhenIdle = true;
        return hud;
    }

    /// <summary>Slides the badge out and back with a spin and a colour flash, as one sequence.</summary>
    public void PlaySequence()
    {
        if (badge is null)
        {
            return;
        }
        var start = badge.AnchoredPosition;
        var image = badge.GameObject.GetComponent<Image>()!;
        // Append starts a new step and Join runs beside it: two steps of 0.35 s, about 0.7 s
        // before the callback. The last colour is the badge's built one as fractions (220 / 255 ≈
        // 0.86).
        World.Tweens.CreateSequence()
            .Append(badge.AnchorPosTo(start + new Vector2(260f, 0f), 0.35f))
            .Join(image.ColorTo(new Vector4(0.4f, 0.9f, 1f, 1f), 0.35f))
            .Append(badge.AnchorPosTo(start, 0.35f).SetEase(Ease.OutBack))
            .Join(image.ColorTo(new Vector4(1f, 0.86f, 0.31f, 1f), 0.35f))
            .AppendCallback(() => SequencesPlayed++);
    }

    protected override void Update()
    {
        if (scraper is null || label is null || bar is null || scraper.Touched == _shown)
        {
            return;
        }
        _shown = scraper.Touched;
        label.text = string.Create(CultureInfo.InvariantCulture, $"Scraped {_shown} / {scraper.totalPieces}");
        // The cast keeps the fraction: 3 of 12 gives 0.25, where integer division would give 0. A
        // total of zero shows an empty bar instead of dividing 0 by 0.
        bar.fillAmount = scraper.totalPieces == 0 ? 0f : (float)_shown / scraper.totalPieces;
    }
}
