namespace Tilewright.Engine;

/// <summary>The sun: shines along its object's forward axis. Without one the renderer uses <see cref="LightSettings.Default"/>.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = LightSettings.Default.Color;

    public float Intensity { get; set; } = LightSettings.Default.Intensity;

    /// <summary>Light that reaches every face regardless of the sun.</summary>
    public Color Ambient { get; set; } = LightSettings.Default.Ambient;

    public LightSettings Settings => new(Transform.Forward, Color, Intensity, Ambient);

    protected override void OnEnable() => World.Rendering.AddLight(this);

    protected override void OnDisable() => World.Rendering.RemoveLight(this);

    protected override void OnDestroy() => World.Rendering.RemoveLight(this);
}
