using System.Numerics;

namespace Tilewright.Engine.Tests.Rendering;

/// <summary>What a level camera shows in targets of every shape, against the portrait design it is framed for.</summary>
public class CameraFramingTests
{
    private static Camera LevelCamera()
    {
        var world = new World();
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0f, 12f, -10f);
        obj.Transform.LookAt(new Vector3(0f, 0f, 4f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        return camera;
    }

    // Target shapes: the design, landscape monitors, a square, a window narrower than the design.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 800)]
    [InlineData(500, 1600)]
    [InlineData(240, 1400)]
    public void Every_shape_shows_at_least_what_the_design_frames(float w, float h)
    {
        var camera = LevelCamera();
        var design = new Vector2(1080, 1920);
        var target = new Vector2(w, h);
        // Points just inside the design frame's edges, at the depth of the look-at point.
        foreach (var edge in new[] { new Vector2(5, 960), new Vector2(1075, 960), new Vector2(540, 5), new Vector2(540, 1915) })
        {
            var (origin, dir) = camera.CanvasPointToRay(edge, design);
            var point = origin + dir * 15f;

            Assert.True(camera.WorldToCanvas(point, target, out var at), "behind the camera");
            Assert.InRange(at.X, 0f, w);
            Assert.InRange(at.Y, 0f, h);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void A_wider_target_keeps_the_vertical_framing_and_sees_more_to_the_sides(float w, float h)
    {
        var camera = LevelCamera();
        float aspect = w / h;

        Assert.Equal(camera.FieldOfView, camera.VerticalFieldOfView(aspect), 3);
        // A point beyond the design's right edge is on screen in the wider target.
        var (origin, dir) = camera.CanvasPointToRay(new Vector2(1080 * 1.15f, 960), new Vector2(1080, 1920));
        Assert.True(camera.WorldToCanvas(origin + dir * 15f, new Vector2(w, h), out var at));
        Assert.InRange(at.X, 0f, w);
    }

    [Fact]
    public void A_narrower_target_opens_the_angle_to_keep_the_design_width()
    {
        var camera = LevelCamera();

        float narrow = camera.VerticalFieldOfView(Camera.DesignAspect / 2f);

        float designHalfWidth = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * Camera.DesignAspect;
        float narrowHalfWidth = MathF.Tan(narrow * MathF.PI / 360f) * Camera.DesignAspect / 2f;
        Assert.Equal(designHalfWidth, narrowHalfWidth, 4);
        Assert.True(narrow > camera.FieldOfView);
    }
}
