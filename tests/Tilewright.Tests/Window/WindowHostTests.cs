using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Color = Tilewright.Engine.Color;

namespace Tilewright.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowHostTests
{
    [WindowFact]
    public void Fullscreen_FillsTheMonitorLetterboxed_AndTogglesBackToThePortraitWindow()
    {
        var window = SharedTestWindow.Window;
        window.ToggleFullscreen();
        Frames(window, 3);
        var monitor = new Vector2(
            Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor()),
            Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor()));
        Assert.True(window.IsFullscreen);
        Assert.Equal(monitor, window.ScreenSize);
        var dest = window.Mapping.Destination;
        Assert.Equal(monitor.Y, dest.Height, 1);
        Assert.Equal((monitor.X - dest.Width) / 2f, dest.X, 1);

        window.ToggleFullscreen();
        Frames(window, 3);
        Assert.False(window.IsFullscreen);
        Assert.Equal(new Vector2(540, 960), window.ScreenSize);
        Assert.Equal(0.5f, window.Mapping.Scale, 4);
    }

    [WindowFact]
    public void FailingOverlay_IsLoggedOnce_WhileTheSceneAndLaterOverlaysStillDraw()
    {
        using var s = new WindowTestScene();
        var log = new ListLog();
        var world = new World(new WorldOptions { Renderer = s.Renderer, Log = log });
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 8f, -8f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().BackgroundColor = WindowTestScene.Sky;
        var box = world.CreateObject("Box").AddComponent<MeshRenderer>();
        box.Color = new Color(220, 40, 40);
        var after = new PaintCorner();
        s.Renderer.Overlays.Add(new Throwing());
        s.Renderer.Overlays.Add(after);

        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
            s.Window.Present(Color.Black);
        }
        var pixels = s.Window.ReadCanvasPixels();

        Assert.Single(log.Errors);
        Assert.Contains("Throwing", log.Errors[0]);
        Assert.Equal(3, after.Calls);
        Assert.Equal(new Color(255, 0, 255), pixels[5 * 1080 + 5]);
        Assert.True(world.FindObjectOfType<Camera>()!.WorldToCanvas(new Vector3(0f, 0.5f, 0f), s.Window.CanvasSize, out var top));
        var topPixel = pixels[(int)top.Y * 1080 + (int)top.X];
        Assert.True(topPixel.R > 150 && topPixel.G < 80, $"box top is {topPixel}");
    }

    private static void Frames(RaylibWindow window, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.Update();
            window.Present(Color.Black);
        }
    }

    private sealed class Throwing : ICanvasOverlay
    {
        public void Draw(World world, Vector2 canvasSize)
        {
            Raylib_cs.Raylib.DrawRectangle(0, 0, 40, 40, Raylib_cs.Color.Black);
            throw new InvalidOperationException("broken overlay");
        }
    }

    private sealed class PaintCorner : ICanvasOverlay
    {
        public int Calls { get; private set; }

        public void Draw(World world, Vector2 canvasSize)
        {
            Calls++;
            Raylib_cs.Raylib.DrawRectangle(0, 0, 20, 20, new Raylib_cs.Color(255, 0, 255, 255));
        }
    }

    private sealed class ListLog : ILog
    {
        public List<string> Errors { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message) => Errors.Add(message);
    }
}
