/*
 * Renders red boxes, most of them behind the camera, and reads frame pixels back to see which are
 * drawn after they move, shrink the batch or rejoin it. Each test changes transforms or Enabled,
 * runs frames so the renderer sees the change, then samples a world point. The first test also
 * checks how many bytes culling uploaded in the latest frame.
 */
using System.Numerics;
using Tilewright.Engine;
using Color = Tilewright.Engine.Color;

namespace Tilewright.Tests.Window;

/// <summary>
/// A batch mostly out of view is drawn from a copy of its visible instances: whatever comes into
/// view, moves within it or leaves it must show as it stands now, and a still frame reuses the copy.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ViewCullingWindowTests
{
    [WindowFact]
    public void ACulledBatch_ShowsWhatIsInViewNow_AndAStillFrameUploadsNothing()
    {
        using var s = new WindowTestScene();
        var hidden = new List<MeshRenderer>();
        for (int i = 0; i < 100; i++)
        {
            // The camera stands at z = -8 facing the origin, so z = -60 is behind it. The mesh and
            // colour match the visible box.
            hidden.Add(s.Add(MeshKind.Box, new Vector3(i * 0.02f, 0.5f, -60f), Color.Red, new Vector3(0.1f)));
        }
        var seen = s.Add(MeshKind.Box, new Vector3(-2f, 0.5f, 0f), Color.Red);

        // The second frame repeats the first with nothing moved, so its upload count must be zero.
        s.Frames(2);
        Assert.Equal(0, s.Renderer.LastFrame.CulledUploadBytes);
        Assert.True(IsRed(Pixel(s, new Vector3(-2f, 1f, 0f))), "the box in view is drawn");

        seen.Transform.Position = new Vector3(2f, 0.5f, 0f);
        hidden[37].Transform.Position = new Vector3(0f, 0.5f, 2f);
        // At its old scale of 0.1 the box would not reach the sample point half a unit above its
        // centre.
        hidden[37].Transform.LocalScale = Vector3.One;
        s.Frames();
        Assert.True(s.Renderer.LastFrame.CulledUploadBytes > 0);
        Assert.False(IsRed(Pixel(s, new Vector3(-2f, 1f, 0f))), "the moved box left its old place");
        Assert.True(IsRed(Pixel(s, new Vector3(2f, 1f, 0f))), "the moved box is drawn at its new place");
        Assert.True(IsRed(Pixel(s, new Vector3(0f, 1f, 2f))), "a box that came into view is drawn");

        hidden[37].Transform.Position = new Vector3(0f, 0.5f, -60f);
        s.Frames();
        Assert.False(IsRed(Pixel(s, new Vector3(0f, 1f, 2f))), "a box that left the view is gone");
    }

    [WindowFact]
    public void ABatchThatShrinksBelowTheCullingSizeAndGrowsAgain_ShowsWhatMovedMeanwhile()
    {
        using var s = new WindowTestScene();
        var hidden = new List<MeshRenderer>();
        for (int i = 0; i < 60; i++)
        {
            hidden.Add(s.Add(MeshKind.Box, new Vector3(i * 0.02f, 0.5f, -60f), Color.Red, new Vector3(0.1f)));
        }
        var seen = s.Add(MeshKind.Box, new Vector3(-2f, 0.5f, 0f), Color.Red);
        s.Frames(2);
        Assert.True(IsRed(Pixel(s, new Vector3(-2f, 1f, 0f))), "the box in view is drawn");

        // Small enough to be drawn whole; the box moves while the batch is small.
        foreach (var r in hidden.Take(40))
        {
            // Disabling 40 of the 61 boxes leaves 21 enabled.
            r.Enabled = false;
        }
        s.Frames();
        // The move comes after a frame already drawn with the small batch, so a position
        // remembered from the larger batch is now stale.
        seen.Transform.Position = new Vector3(2f, 0.5f, 0f);
        s.Frames();
        Assert.True(IsRed(Pixel(s, new Vector3(2f, 1f, 0f))), "the small batch is drawn whole");

        foreach (var r in hidden.Take(40))
        {
            r.Enabled = true;
        }
        s.Frames();
        Assert.False(IsRed(Pixel(s, new Vector3(-2f, 1f, 0f))), "the box is gone from where it stood before the batch was small");
        Assert.True(IsRed(Pixel(s, new Vector3(2f, 1f, 0f))), "the box is drawn where it moved while the batch was small");
    }

    private static Color Pixel(WindowTestScene s, Vector3 world) => s.PixelAt(s.Renderer.ReadFramePixels(), world);

    /// <summary>
    /// Green and blue must be low too: the sky (150, 212, 250) passes the red test alone. The red
    /// limit of 120 leaves room for shading.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 120 && c.G < 90 && c.B < 90;
}
