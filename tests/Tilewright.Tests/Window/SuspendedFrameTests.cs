/*
 * Checks what reaches the screen while a world is suspended. Each test puts a red box in a
 * WindowTestScene, adds a LayerProbe to the renderer's overlays, steps frames, then compares the
 * layers the probe was asked for and the pixels read back. The request list grows with each draw,
 * so it is cleared before the frames under test.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Color = Tilewright.Engine.Color;

namespace Tilewright.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SuspendedFrameTests
{
    [WindowFact]
    public void A_suspended_world_shows_its_kept_frame_with_only_the_overlay_layer_drawn_anew()
    {
        using var s = new WindowTestScene();
        var box = s.Add(MeshKind.Box, new Vector3(-2f, 0.5f, 0f), new Color(220, 40, 40));
        var layers = new LayerProbe();
        s.Renderer.Overlays.Add(layers);
        s.Frames();
        var before = s.Renderer.ReadFramePixels();
        Assert.True(s.PixelAt(before, new Vector3(-2f, 1f, 0f)).R > 150);

        s.World.Suspend();
        layers.Requested.Clear();
        // This first frame after the suspension asks for Game, then Overlay; the next asks for
        // Overlay alone. The box moves between the two, so a scene drawn again would show it at x
        // 2.
        s.Frames();
        box.Transform.Position = new Vector3(2f, 0.5f, 0f); // nothing of the game changes behind a suspension; were it to, it would not show
        s.Frames();
        Assert.Equal([CanvasLayer.Game, CanvasLayer.Overlay, CanvasLayer.Overlay], layers.Requested);
        var kept = s.Renderer.ReadFramePixels();

        Assert.Equal(s.PixelAt(before, new Vector3(-2f, 1f, 0f)), s.PixelAt(kept, new Vector3(-2f, 1f, 0f)));
        Assert.Equal(WindowTestScene.Sky, s.PixelAt(kept, new Vector3(2f, 1f, 0f)));
        Assert.Equal(new Color(0, 255, 0), s.Pixel(kept, 20, 20));

        s.World.Resume();
        layers.Requested.Clear();
        s.Frames();
        Assert.Equal([CanvasLayer.All], layers.Requested);
        var after = s.Renderer.ReadFramePixels();
        Assert.True(s.PixelAt(after, new Vector3(2f, 1f, 0f)).R > 150);
    }

    [WindowFact]
    public void A_resize_while_suspended_draws_the_game_anew_at_the_new_size()
    {
        using var s = new WindowTestScene();
        s.Add(MeshKind.Box, new Vector3(-2f, 0.5f, 0f), new Color(220, 40, 40));
        var layers = new LayerProbe();
        s.Renderer.Overlays.Add(layers);
        s.Frames();
        s.World.Suspend();
        // Uses up the Game request that follows a suspension, so one seen after the resize comes
        // from the new size.
        s.Frames(2);
        try
        {
            layers.Requested.Clear();
            s.Window.Resize(800, 600);
            s.Frames();
            // The kept frame was of the old size: the game is drawn once more, then kept again.
            Assert.Equal([CanvasLayer.Game, CanvasLayer.Overlay], layers.Requested);
            var pixels = s.Renderer.ReadFramePixels();

            Assert.Equal(800 * 600, pixels.Length);
            Assert.True(s.PixelAt(pixels, new Vector3(-2f, 1f, 0f)).R > 150, "the box is drawn in the new frame");
            Assert.Equal(new Color(0, 255, 0), s.Pixel(pixels, 20, 20));
        }
        finally
        {
            // Undone even when an assertion fails: SharedTestWindow leaves fullscreen when asked
            // for its window but does not restore a size.
            s.World.Resume();
            s.Window.Resize(540, 960);
        }
    }

    /// <summary>Notes the layers it is asked for and paints a green corner in the overlay layer.</summary>
    private sealed class LayerProbe : ICanvasOverlay
    {
        public List<CanvasLayer> Requested { get; } = [];

        public void Draw(World world, Vector2 canvasSize) => Draw(world, canvasSize, CanvasLayer.All);

        public void Draw(World world, Vector2 canvasSize, CanvasLayer layer)
        {
            Requested.Add(layer);
            // Green goes down only for Overlay, so a running world's All request leaves the corner
            // alone and a green pixel proves a separate overlay pass.
            if (layer == CanvasLayer.Overlay)
            {
                Raylib_cs.Raylib.DrawRectangle(0, 0, 100, 100, new Raylib_cs.Color(0, 255, 0, 255));
            }
        }
    }
}
