using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A short glow along the canvas edges, for a machine without a vibration motor: a tap shows as
/// four white bands fading inwards, stronger for stronger taps, gone after <see cref="Seconds"/>
/// of the world's unscaled clock. Drawn by the UI on a canvas over every layer that lives across
/// scenes; it takes no presses and is switched off while it does not glow. It fades as a world
/// overlay, stepped also while the world is suspended: a tap just before a full-screen ad must not
/// stay lit over the ad.
/// </summary>
public sealed class ScreenPulse : Component, IWorldOverlay
{
    /// <summary>How long a tap glows.</summary>
    public const float Seconds = 0.08f;

    /// <summary>Depth of each band, in canvas units.</summary>
    public const float Band = 56f;

    internal readonly List<Image> bands = [];
    internal GameObject? glow;

    private float _remaining;
    private float _strength;

    /// <summary>The glow's strength now, 0 to 1 (0 while it does not show).</summary>
    public float Level => _remaining <= 0f ? 0f : _strength * (_remaining / Seconds);

    /// <summary>The alpha a tap of <paramref name="strength"/> starts at.</summary>
    public static float StrengthOf(HapticStrength strength) => strength switch
    {
        HapticStrength.Light => 0.22f,
        HapticStrength.Medium => 0.6f,
        _ => 0.9f,
    };

    /// <summary>Starts a glow of <paramref name="strength"/>; a new tap restarts it.</summary>
    public void Pulse(HapticStrength strength)
    {
        _remaining = Seconds;
        _strength = StrengthOf(strength);
        Apply();
    }

    public void Step(float unscaledDeltaSeconds)
    {
        if (_remaining <= 0f || IsDestroyed)
        {
            return;
        }
        _remaining = MathF.Max(0f, _remaining - unscaledDeltaSeconds);
        Apply();
    }

    protected override void Awake() => World.AddOverlay(this);

    protected override void OnDestroy() => World.RemoveOverlay(this);

    private void Apply()
    {
        float level = Level;
        if (glow is { IsDestroyed: false } && glow.ActiveSelf != level > 0f)
        {
            glow.SetActive(level > 0f);
        }
        var colour = new Color(255, 255, 255, (byte)MathF.Round(255f * level));
        foreach (var band in bands)
        {
            band.color = colour;
        }
    }
}

public static class ScreenPulseKit
{
    /// <summary>Builds the edge glow on <paramref name="world"/>, kept across scene loads.</summary>
    public static Engine.ScreenPulse ScreenPulse(this World world)
    {
        var canvas = world.LayerCanvas("ScreenPulse", UiLayer.Pulse).GameObject;
        world.DontDestroyOnLoad(canvas);
        var glow = world.CreateUiObject("Glow", canvas);
        glow.Stretch();
        var pulse = canvas.AddComponent<ScreenPulse>();
        pulse.glow = glow.GameObject;
        // Each band stretches along its edge (anchors only) and fades from the edge inwards.
        Edge(world, pulse, "Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), vertical: true, fromStart: true);
        Edge(world, pulse, "Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), vertical: true, fromStart: false);
        Edge(world, pulse, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), vertical: false, fromStart: true);
        Edge(world, pulse, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), vertical: false, fromStart: false);
        glow.GameObject.SetActive(false);
        return pulse;
    }

    private static void Edge(World world, Engine.ScreenPulse pulse, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, bool vertical, bool fromStart)
    {
        var band = world.Decoration(name, pulse.glow!, Fade(name, vertical, fromStart), Color.White);
        var rect = band.RectTransform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = vertical ? new Vector2(0f, Engine.ScreenPulse.Band) : new Vector2(Engine.ScreenPulse.Band, 0f);
        pulse.bands.Add(band);
    }

    /// <summary>A white ramp, opaque at the edge it starts from and clear at the other end.</summary>
    private static Sprite Fade(string name, bool vertical, bool fromStart)
    {
        const int steps = 32;
        var pixels = vertical ? new PixelImage(1, steps) : new PixelImage(steps, 1);
        for (int i = 0; i < steps; i++)
        {
            int fromEdge = fromStart ? i : steps - 1 - i;
            byte alpha = (byte)MathF.Round(255f * (1f - fromEdge / (steps - 1f)));
            var c = new Color(255, 255, 255, alpha);
            if (vertical)
            {
                pixels[0, i] = c;
            }
            else
            {
                pixels[i, 0] = c;
            }
        }
        return Sprite.FromPixels("PulseFade" + name, pixels);
    }
}
