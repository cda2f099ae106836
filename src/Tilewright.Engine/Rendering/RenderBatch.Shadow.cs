using System.Numerics;

namespace Tilewright.Engine;

public sealed partial class RenderBatch
{
    /// <summary>
    /// A disc on the floor under the object: the world matrix's X and Z axes flattened onto the
    /// floor (so it follows the object's yaw and footprint), fading and shrinking with height.
    /// </summary>
    internal static InstanceData ShadowInstance(Transform transform, Color ownerColor, ShadowSettings shadows)
    {
        var m = transform.LocalToWorld;
        var position = m.Translation;
        float height = MathF.Max(0f, position.Y - shadows.FloorHeight);
        float fade = shadows.FadeHeight > 0f ? MathF.Max(0f, 1f - height / shadows.FadeHeight) : 1f;
        float size = shadows.Size * (0.6f + 0.4f * fade);
        var axisX = new Vector3(m.M11, 0f, m.M13) * size;
        var axisZ = new Vector3(m.M31, 0f, m.M33) * size;
        var shadow = new Matrix4x4(
            axisX.X, 0f, axisX.Z, 0f,
            0f, 1f, 0f, 0f,
            axisZ.X, 0f, axisZ.Z, 0f,
            position.X, shadows.FloorHeight + 0.015f, position.Z, 1f);
        float alpha = shadows.Opacity * fade * (ownerColor.A / 255f);
        return new InstanceData(shadow, shadows.Color.WithAlpha(alpha).Packed);
    }
}
