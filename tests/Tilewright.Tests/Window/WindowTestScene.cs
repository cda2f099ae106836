using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The shared test window, a renderer of its own and a world with a camera looking down at the origin from above and behind.</summary>
internal sealed class WindowTestScene : IDisposable
{
    public static readonly Engine.Color Sky = new(150, 212, 250);

    public WindowTestScene()
    {
        Window = SharedTestWindow.Window;
        Renderer = new RaylibRenderer(Window);
        World = new World(new WorldOptions { Renderer = Renderer });
        World.HookFailed += (c, hook, e) => Failures.Add($"{c.GetType().Name}.{hook}: {e}");
        var cam = World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 8f, -8f);
        cam.Transform.LookAt(Vector3.Zero);
        Camera = cam.AddComponent<Camera>();
        Camera.BackgroundColor = Sky;
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public World World { get; }

    public Camera Camera { get; }

    public List<string> Failures { get; } = [];

    public MeshRenderer Add(MeshKind mesh, Vector3 position, Engine.Color color, Vector3? scale = null)
    {
        var obj = World.CreateObject(mesh.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    /// <summary>Runs frames through the world (drawing at its draw point) and presents each.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(1f / 60f);
            Window.Present();
            Assert.Empty(Failures);
        }
    }

    /// <summary>Frame pixel under a world point.</summary>
    public Engine.Color PixelAt(Engine.Color[] pixels, Vector3 world)
    {
        Assert.True(Camera.WorldToCanvas(world, Window.FrameSize, out var p), "point is behind the camera");
        return Pixel(pixels, (int)p.X, (int)p.Y);
    }

    /// <summary>The frame pixel at (x, y) from the top-left corner.</summary>
    public Engine.Color Pixel(Engine.Color[] pixels, int x, int y) => pixels[y * (int)Window.FrameSize.X + x];

    /// <summary>Frees the renderer's GPU resources; the window stays open for the next test.</summary>
    public void Dispose() => Renderer.Dispose();
}
