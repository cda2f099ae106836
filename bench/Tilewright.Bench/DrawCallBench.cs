using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Bench;

/// <summary>
/// What a window frame of the second level asks of GL while the built-in player drives, HUD
/// included: the draw calls of a frame (scene, UI and present, counted at GL), and the instances
/// the instanced draws submit against the instances whose bounding spheres meet the camera's view
/// (pieces, props, shadows; a perfectly culled frame reads 1).
/// </summary>
public static class DrawCallBench
{
    /// <summary>Targets of <c>window.draw_calls_per_frame</c> and <c>window.instances_submitted_ratio</c>.</summary>
    public const double TargetDrawCalls = 30;
    public const double TargetSubmittedRatio = 1.3;

    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 240;

    public static IEnumerable<BenchFigure> Run()
    {
        var window = BenchWindow.Get();
        GlDrawCounter.Install();
        using var run = new SecondLevelRun(window);
        var world = run.World;
        var auto = run.Player;
        var calls = new double[MeasuredFrames];
        var ratios = new double[MeasuredFrames];
        for (int i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            world.Input.BeginFrame();
            auto.BeforeFrame();
            window.FitUi(world);
            GlDrawCounter.Reset();
            world.Step(Frame);
            window.Present();
            if (i >= 0)
            {
                calls[i] = GlDrawCounter.Calls;
                ratios[i] = GlDrawCounter.Instances / (double)Math.Max(1, InView(world.Rendering, window.SceneSize));
            }
        }
        run.EnsureStillOnTheLevel();
        yield return BenchFigure.AtMost("window.draw_calls_per_frame", Measure.Median(calls), "calls", TargetDrawCalls);
        yield return BenchFigure.AtMost("window.instances_submitted_ratio", Measure.Median(ratios), "ratio", TargetSubmittedRatio);
    }

    /// <summary>Instances of every batch whose bounding sphere (a unit mesh under its matrix) meets the camera's view.</summary>
    private static int InView(RenderRegistry registry, Vector2 sceneSize)
    {
        if (registry.MainCamera is not { } camera)
        {
            return 0;
        }
        var planes = Frustum(camera.ViewProjection(sceneSize));
        int count = CountIn(registry.Shadows, planes);
        foreach (var batch in registry.Batches)
        {
            count += CountIn(batch, planes);
        }
        return count;
    }

    private static int CountIn(RenderBatch batch, Vector4[] planes)
    {
        int count = 0;
        foreach (ref readonly var instance in batch.Instances)
        {
            var m = instance.Model;
            var center = m.Translation;
            float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            float radius = scale * (batch.Mesh == MeshKind.Capsule ? 1.2248f : 0.8661f); // half the diagonal of the mesh's box
            bool inside = true;
            foreach (var p in planes)
            {
                if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
                {
                    inside = false;
                    break;
                }
            }
            count += inside ? 1 : 0;
        }
        return count;
    }

    /// <summary>The six planes of a view-projection (row vectors, clip z from -w to w), normalised, pointing inwards.</summary>
    private static Vector4[] Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4[] planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
        return planes;
    }

}
