using System.Numerics;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The six planes of a 16:9 view, for culling tests, taken the way the renderer takes them.</summary>
internal static class TestFrustum
{
    public static Vector4[] Planes(Vector3 eye, Vector3 target)
    {
        var planes = new Vector4[6];
        ViewCulling.PlanesOf(Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 150f), planes);
        return planes;
    }
}
