using System.Numerics;

namespace Tilewright.Editor;

/// <summary>The editor's free camera: it looks at a point on the ground from a turn, a tilt and a distance.</summary>
internal sealed class OrbitCamera
{
    public const float MinDistance = 4f;
    public const float MaxDistance = 220f;
    public const float MinPitch = 10f;
    public const float MaxPitch = 89f;

    public Vector3 Target { get; set; }

    /// <summary>Degrees about +Y; 0 looks along +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees down from the horizon.</summary>
    public float Pitch { get; set; } = 55f;

    public float Distance { get; set; } = 60f;

    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, 0f);

    public Vector3 Position => Target - (Vector3.Transform(Vector3.UnitZ, Rotation) * Distance);

    /// <summary>Frames an arena: centred, tilted, far enough for all of it to show through a view of these angles.</summary>
    public void Frame(Vector2 arena, float verticalFovDegrees = 50f, float aspect = 16f / 9f)
    {
        Target = Vector3.Zero;
        Yaw = 0f;
        Pitch = 60f;
        float halfV = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        float halfH = halfV * aspect;
        // The depth is seen foreshortened by the tilt, its near edge larger than its far one: a margin for both.
        float forDepth = arena.Y * 0.8f * MathF.Sin(Pitch * MathF.PI / 180f) / halfV;
        float forWidth = arena.X * 0.55f / halfH;
        Distance = Math.Clamp(MathF.Max(forDepth, forWidth), MinDistance, MaxDistance);
    }

    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw + yawDegrees) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, MinPitch, MaxPitch);
    }

    /// <summary>Moves the target across the ground, right and forward as the camera faces, scaled by the distance.</summary>
    public void Pan(float right, float forward)
    {
        float yaw = Yaw * MathF.PI / 180f;
        var r = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Target += ((r * right) + (f * forward)) * (Distance / 40f);
    }

    /// <summary>Moves the target to the camera's right by <paramref name="units"/> world units.</summary>
    public void Slide(float units)
    {
        float yaw = Yaw * MathF.PI / 180f;
        Target += new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * units;
    }

    /// <summary>Moves the target forward across the ground, as the camera faces, by <paramref name="units"/> world units.</summary>
    public void Advance(float units)
    {
        float yaw = Yaw * MathF.PI / 180f;
        Target += new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * units;
    }

    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.88f, steps), MinDistance, MaxDistance);

    /// <summary>Where a ray meets the ground (y = 0); null when it points up or along it.</summary>
    public static Vector2? Ground(Vector3 origin, Vector3 direction)
    {
        if (direction.Y > -1e-4f)
        {
            return null;
        }
        float t = -origin.Y / direction.Y;
        var hit = origin + (direction * t);
        return new Vector2(hit.X, hit.Z);
    }
}
