using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Surface settings shared by every renderer that holds the same instance: a generated texture,
/// its offset (scroll it for belts and water) and tiling, and a tint that multiplies each
/// renderer's own colour. Renderers that share a material draw in one batch; take a renderer's own
/// copy (<see cref="MeshRenderer.GetOwnMaterial"/>) to animate one object alone.
/// </summary>
public sealed class Material
{
    public Material(TextureKind texture = TextureKind.None)
    {
        Texture = texture;
    }

    public string Name { get; set; } = "Material";

    public TextureKind Texture { get; set; }

    /// <summary>Added to the texture coordinates; grows without bound, the texture repeats.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Repeats of the texture across each face.</summary>
    public Vector2 TextureTiling { get; set; } = Vector2.One;

    public Color Tint { get; set; } = Color.White;

    /// <summary>0 = fully lit by the sun, 1 = shows its colour unlit (glowing signs, UI-like markers).</summary>
    public float Emission { get; set; }

    /// <summary>
    /// Opaque batches draw by this, lowest first. A surface that others stand on (the ground,
    /// water) gets a higher order, so what stands on it is drawn first and hides it before it is
    /// shaded: on a software rasteriser every hidden fragment shaded is frame time.
    /// </summary>
    public int DrawOrder { get; set; }

    public Material Clone() => new(Texture)
    {
        DrawOrder = DrawOrder,
        Name = Name,
        TextureOffset = TextureOffset,
        TextureTiling = TextureTiling,
        Tint = Tint,
        Emission = Emission,
    };
}
