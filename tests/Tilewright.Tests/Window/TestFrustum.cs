using System.Numerics;

namespace Tilewright.Tests.Window;

/// <summary>The six normalised planes (left, right, bottom, top, near, far) of a 16:9 view, for culling tests.</summary>
internal static class TestFrustum
{
    public static Vector4[] Planes(Vector3 eye, Vector3 target)
    {
        var m = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 150f);
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4[] planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
        return [.. planes.Select(p => p / new Vector3(p.X, p.Y, p.Z).Length())];
    }
}
