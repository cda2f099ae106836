namespace Tilewright.Engine;

/// <summary>How blob shadows look: a soft dark disc on the floor under every renderer that casts one.</summary>
public sealed record ShadowSettings
{
    /// <summary>Height of the floor the discs lie on.</summary>
    public float FloorHeight { get; init; }

    /// <summary>Darkness right under an object standing on the floor, 0..1.</summary>
    public float Opacity { get; init; } = 0.38f;

    /// <summary>Disc size relative to the object's footprint.</summary>
    public float Size { get; init; } = 1.35f;

    /// <summary>Height above the floor at which a shadow has faded out completely.</summary>
    public float FadeHeight { get; init; } = 8f;

    public Color Color { get; init; } = new(20, 24, 40);
}
