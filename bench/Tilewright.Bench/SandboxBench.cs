using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Sandbox;

namespace Tilewright.Bench;

/// <summary>The sandbox scene headless: the player drives a loop through the pieces while 2,000 tweens run.</summary>
public static class SandboxBench
{
    public static IEnumerable<BenchFigure> Run()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(new SandboxScene());
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);

        int frame = 0;
        void Frame()
        {
            // A slow circle: the scraper keeps meeting new pieces and the walls.
            float a = frame++ * 0.01f;
            world.Input.BeginFrame();
            world.Input.MoveAxis = new Vector2(MathF.Cos(a), MathF.Sin(a));
            world.Step(1f / 60f);
        }

        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
        double ms = Measure.MedianMs(Frame, runs: 3000, warmup: 0);
        double alloc = Measure.AllocatedBytesPerCall(Frame, 3000);
        yield return new BenchFigure("sandbox.headless.frame_ms", ms, "ms");
        yield return new BenchFigure("sandbox.headless.alloc_bytes_per_frame", alloc, "bytes");
    }
}
