/*
 * Checks the real window together with the renderer: switching to fullscreen and back, resizing,
 * and an overlay that throws. The fullscreen test drives the shared window directly through Update
 * and Present, while the other two render a scene and read the frame's pixels back. The window
 * outlives each test, so a test that changes its shape has to bring it back to 540x960. Small
 * private overlays, a tolerant comparer and a list-backed log supply the failures and the
 * evidence.
 */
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
    public void Fullscreen_FillsTheMonitorWithAFrameOfItsSize_AndTogglesBackToThePortraitWindow()
    {
        var window = SharedTestWindow.Window;
        var world = new World();
        // The SharedTestWindow getter hands the window over windowed, so this toggle enters
        // fullscreen and the second one leaves it.
        window.ToggleFullscreen();
        Frames(window, 3);
        var monitor = new Vector2(
            Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor()),
            Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor()));
        window.FitUi(world);
        Assert.True(window.IsFullscreen);
        Assert.Equal(monitor, window.ScreenSize);
        Assert.Equal(monitor, window.FrameSize);
        // Canvas units times scale must give back the monitor's pixels. The scale is a float, so
        // the product may miss by a rounding error, which Close allows for.
        Assert.Equal(monitor, world.Ui.CanvasSize * world.Ui.Scale, new Close());
        // The record keeps the window the player goes back to, not the monitor.
        Assert.Equal(new WindowPlacement(window.Placement.X, window.Placement.Y, 540, 960, true), window.Placement);

        window.ToggleFullscreen();
        Frames(window, 3);
        window.FitUi(world);
        Assert.False(window.IsFullscreen);
        Assert.Equal(new Vector2(540, 960), window.FrameSize);
        Assert.Equal(Canvas.ReferenceSize, world.Ui.CanvasSize);
        Assert.False(window.Placement.Fullscreen);
    }

    [WindowFact]
    public void Resizing_RemakesTheFrame_AndTheSceneFillsItEdgeToEdge()
    {
        using var s = new WindowTestScene();
        // A floor 400 units wide and deep runs past the sides of the view, so a corner that is not
        // red means the scene was not drawn that far.
        s.Add(MeshKind.Plane, Vector3.Zero, new Color(230, 40, 40), new Vector3(400f, 1f, 400f));
        try
        {
            foreach (var (w, h) in new[] { (800, 600), (320, 900), (540, 960) })
            {
                s.Window.Resize(w, h);
                s.Frames();
                var pixels = s.Renderer.ReadFramePixels();
                Assert.Equal(new Vector2(w, h), s.Window.FrameSize);
                Assert.Equal(w * h, pixels.Length);
                // The floor reaches both bottom corners: no bars at the sides in any shape.
                Assert.True(IsFloor(s.Pixel(pixels, 2, h - 3)), $"{w}x{h}: bottom-left is {s.Pixel(pixels, 2, h - 3)}");
                Assert.True(IsFloor(s.Pixel(pixels, w - 3, h - 3)), $"{w}x{h}: bottom-right is {s.Pixel(pixels, w - 3, h - 3)}");
            }
        }
        finally
        {
            // The last shape in the loop is already 540x960; this covers a failed assertion at one
            // of the earlier shapes.
            s.Window.Resize(540, 960);
        }
    }

    [WindowFact]
    public void FailingOverlay_IsLoggedOnce_WhileTheSceneAndLaterOverlaysStillDraw()
    {
        using var s = new WindowTestScene();
        var log = new ListLog();
        // A second world on the same renderer, made so that errors land in this test's log. It
        // shares no objects with the scene's own world and therefore needs its own camera and box.
        var world = new World(new WorldOptions { Renderer = s.Renderer, Log = log });
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 8f, -8f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().BackgroundColor = WindowTestScene.Sky;
        var box = world.CreateObject("Box").AddComponent<MeshRenderer>();
        box.Color = new Color(220, 40, 40);
        var after = new PaintCorner();
        // Order matters: the throwing overlay comes first, so PaintCorner is reached only if the
        // exception is contained for that overlay alone.
        s.Renderer.Overlays.Add(new Throwing());
        s.Renderer.Overlays.Add(after);

        // Three frames tell "logged once" from "logged each frame": the later overlay must count 3
        // calls while the log holds a single error.
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
            s.Window.Present();
        }
        Assert.Equal(3, after.Calls);
        var pixels = s.Renderer.ReadFramePixels();

        Assert.Single(log.Errors);
        Assert.Contains("Throwing", log.Errors[0]);
        // Pixel 5,5 lies in both the black 40x40 square and the magenta 20x20 one, so magenta
        // shows that the later overlay painted on top.
        Assert.Equal(new Color(255, 0, 255), s.Pixel(pixels, 5, 5));
        // Passing the frame size as the canvas size makes the result a pixel position. The box
        // stays at the origin, so y 0.5 is the middle of its top face.
        Assert.True(world.FindObjectOfType<Camera>()!.WorldToCanvas(new Vector3(0f, 0.5f, 0f), s.Window.FrameSize, out var top));
        var topPixel = s.Pixel(pixels, (int)top.X, (int)top.Y);
        Assert.True(topPixel.R > 150 && topPixel.G < 80, $"box top is {topPixel}");
    }

    private static bool IsFloor(Color c) => c.R > 100 && c.G < 90;

    private static void Frames(RaylibWindow window, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.Update();
            window.Present();
        }
    }

    private sealed class Throwing : ICanvasOverlay
    {
        /// <summary>
        /// Draws before it throws, so the failure comes with part of the overlay already on the
        /// frame.
        /// </summary>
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

    private sealed class Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;

        /// <summary>
        /// One hash for all values, because two vectors that count as equal within the tolerance
        /// must not hash differently.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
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
