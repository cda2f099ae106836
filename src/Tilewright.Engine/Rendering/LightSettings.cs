using System.Numerics;

namespace Tilewright.Engine;

/// <summary>The one directional light and the ambient term the renderer shades with.</summary>
public readonly record struct LightSettings(Vector3 Direction, Color Color, float Intensity, Color Ambient)
{
    /// <summary>Sun from above, behind the camera's left shoulder; a bright sky ambient so no side goes dark.</summary>
    public static LightSettings Default => new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f)),
        new Color(255, 249, 238),
        0.55f,
        new Color(150, 158, 178));
}
