using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// View and projection matrices for the engine's axes (+X right, +Y up, +Z forward: a left-handed
/// view), in System.Numerics row-vector form. The projection maps depth to -1..1 as OpenGL clips.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
    }

    /// <summary>Perspective from a vertical field of view in degrees and the target's width over height.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// A vertical field of view for <paramref name="aspect"/> that sees at least as far to the sides as
    /// <paramref name="verticalFovDegrees"/> does at <paramref name="designAspect"/>, and never less
    /// vertically: wider targets keep the angle, narrower ones widen it.
    /// </summary>
    public static float KeepWidth(float verticalFovDegrees, float designAspect, float aspect)
    {
        if (!(aspect > 0f) || aspect >= designAspect)
        {
            return verticalFovDegrees;
        }
        float halfTan = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f)) * designAspect / aspect;
        return MathF.Atan(halfTan) * (360f / MathF.PI);
    }

    /// <summary>
    /// Where a world point lands on a target of <paramref name="targetSize"/> pixels, origin top-left,
    /// y down. False when the point is behind the camera.
    /// </summary>
    public static bool WorldToTarget(Matrix4x4 viewProjection, Vector3 world, Vector2 targetSize, out Vector2 position)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            position = default;
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        position = new Vector2((x * 0.5f + 0.5f) * targetSize.X, (0.5f - y * 0.5f) * targetSize.Y);
        return true;
    }
}
