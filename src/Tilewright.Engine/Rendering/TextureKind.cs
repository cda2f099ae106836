namespace Tilewright.Engine;

/// <summary>Textures the renderer generates in code; all are light greys that the colour tints, and all repeat.</summary>
public enum TextureKind
{
    None,
    Checker,
    /// <summary>Cross stripes along v, for conveyor belts.</summary>
    Stripes,
    /// <summary>Soft wave bands, for water.</summary>
    Waves,
    Noise,
    /// <summary>Thin grid lines on white, for tiled floors.</summary>
    Grid,
    Dots,
}
