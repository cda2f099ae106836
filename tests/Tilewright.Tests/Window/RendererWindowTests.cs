/*
 * Draws small scenes in a real window and checks what comes out: pixels read back from the frame,
 * the saved PNG, and the upload figures of the last frame. Each test makes its own
 * WindowTestScene, adds renderers, calls Frames and only then reads, since pixels and LastFrame
 * describe what was drawn last. Lit colours are compared by wide thresholds, and the helpers at
 * the end reduce colours to a number or a yes.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tilewright.Engine;
using Color = Tilewright.Engine.Color;

namespace Tilewright.Tests.Window;

/// <summary>
/// Tests in one collection do not run in parallel with each other, so no two of these hold a window
/// at once; the trait lets a run filter them by category.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RendererWindowTests
{
    [WindowFact]
    public void Boxes_AreLitFlat_WithTopBrighterThanFront_AndSkyElsewhere()
    {
        using var s = new WindowTestScene();
        s.Add(MeshKind.Box, new Vector3(-2f, 0.5f, 0f), new Color(220, 40, 40));
        s.Add(MeshKind.Box, new Vector3(2f, 0.5f, 0f), new Color(40, 200, 60));
        s.Frames(2);
        var pixels = s.Renderer.ReadFramePixels();

        Assert.Equal(WindowTestScene.Sky, s.Pixel(pixels, 20, 20));
        // The probes are world points: the box is centred at y = 0.5, so its top is at y = 1 and
        // its front face, on the camera's side, at z = -0.5.
        var redTop = s.PixelAt(pixels, new Vector3(-2f, 1f, 0f));
        var redFront = s.PixelAt(pixels, new Vector3(-2f, 0.5f, -0.5f));
        var greenTop = s.PixelAt(pixels, new Vector3(2f, 1f, 0f));
        Assert.True(redTop.R > 150 && redTop.G < 80 && redTop.B < 80, $"red box top is {redTop}");
        Assert.True(greenTop.G > 140 && greenTop.R < 80, $"green box top is {greenTop}");
        Assert.True(redTop.R > redFront.R + 20, $"top {redTop} should be brighter than front {redFront} under a high sun");
        Assert.True(redFront.R > 60, $"front face {redFront} should still get ambient light");
    }

    [WindowFact]
    public void Screenshot_WritesTheFrameAtTheWindowsSize_Opaque_AndRefusesAMissingFolder()
    {
        using var s = new WindowTestScene();
        s.Add(MeshKind.Sphere, Vector3.Zero, Color.Orange);
        s.Frames();
        string dir = Directory.CreateTempSubdirectory("tw-shot").FullName;
        try
        {
            string path = Path.Combine(dir, "frame.png");
            Assert.True(s.Renderer.SaveScreenshot(path, out var error), error);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // A PNG opens with an 8-byte signature, then the length and type of the IHDR chunk, so
            // width and height stand big-endian at offsets 16 and 20.
            Assert.Equal((int)s.Window.ScreenSize.X, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal((int)s.Window.ScreenSize.Y, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            // IHDR colour type 2: RGB, no alpha channel to wash the picture out.
            Assert.Equal(2, bytes[25]);

            string missing = Path.Combine(dir, "no-such-folder", "frame.png");
            Assert.False(s.Renderer.SaveScreenshot(missing, out error));
            Assert.Contains("does not exist", error);
            Assert.False(File.Exists(missing));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void OnlyChangedInstancesAreUploaded_AndTheGpuCopyFollowsMovesAndRemovals()
    {
        using var s = new WindowTestScene();
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 200; i++)
        {
            // A hidden row far behind the camera, plus three boxes in view.
            boxes.Add(s.Add(MeshKind.Box, new Vector3(i * 0.01f, 0.5f, -50f), Color.Blue, new Vector3(0.1f)));
        }
        var a = s.Add(MeshKind.Box, new Vector3(-2f, 0.5f, 0f), Color.Red);
        var b = s.Add(MeshKind.Box, new Vector3(0f, 0.5f, 0f), Color.Red);
        var last = s.Add(MeshKind.Box, new Vector3(2f, 0.5f, 0f), Color.Red);

        s.Frames();
        // The 200 hidden boxes and the three in view are all new, so 203 instances go up; with
        // nothing changed the next frame sends none, and one move sends one.
        Assert.Equal(203 * InstanceData.SizeInBytes, s.Renderer.LastFrame.UploadedBytes);
        s.Frames();
        Assert.Equal(0, s.Renderer.LastFrame.UploadedBytes);

        a.Transform.Position = new Vector3(-2f, 0.5f, 3f);
        s.Frames();
        Assert.Equal(InstanceData.SizeInBytes, s.Renderer.LastFrame.UploadedBytes);

        // b leaves; the last box takes over its slot and must still be drawn where it stands.
        b.Enabled = false;
        s.Frames();
        var pixels = s.Renderer.ReadFramePixels();
        Assert.True(IsRed(s.PixelAt(pixels, new Vector3(-2f, 1f, 3f))), "moved box is drawn at its new place");
        Assert.False(IsRed(s.PixelAt(pixels, new Vector3(-2f, 1f, 0f))), "moved box left its old place");
        Assert.False(IsRed(s.PixelAt(pixels, new Vector3(0f, 1f, 0f))), "disabled box is gone");
        Assert.True(IsRed(s.PixelAt(pixels, new Vector3(2f, 1f, 0f))), "box moved into the freed slot is still drawn");
        // The 200 hidden boxes plus a and last: instances behind the camera are counted too.
        Assert.Equal(202, s.Renderer.LastFrame.Instances);
    }

    [WindowFact]
    public void TextureOffset_ScrollsThePattern_AndWholeRepeatsLookTheSame()
    {
        using var s = new WindowTestScene();
        var floor = s.Add(MeshKind.Plane, Vector3.Zero, Color.White, new Vector3(6f, 1f, 6f));
        var belt = floor.GetOwnMaterial();
        belt.Texture = TextureKind.Stripes;
        var probes = Enumerable.Range(0, 16).Select(i => new Vector3(0f, 0f, -1.5f + i * 0.2f)).ToArray();

        Color[] Sample()
        {
            s.Frames();
            var pixels = s.Renderer.ReadFramePixels();
            return probes.Select(p => s.PixelAt(pixels, p)).ToArray();
        }

        var start = Sample();
        // The pattern repeats at every whole offset, so 0.125 shifts the stripes visibly while 7
        // must bring back the starting picture.
        belt.TextureOffset = new Vector2(0f, 0.125f);
        var half = Sample();
        belt.TextureOffset = new Vector2(0f, 7f);
        var sevenRepeats = Sample();

        // Each distance sums 16 probes of three channels, 48 differences, so a total under 40
        // means less than one level per channel on average.
        Assert.True(Distance(start, half) > 200, "half a stripe later the pattern must have moved");
        Assert.True(Distance(start, sevenRepeats) < 40, "whole repeats must wrap back to the same picture");
    }

    [WindowFact]
    public void BlobShadow_DarkensTheFloorUnderACaster_Only()
    {
        using var s = new WindowTestScene();
        s.Add(MeshKind.Plane, Vector3.Zero, Color.White, new Vector3(20f, 1f, 20f));
        s.Add(MeshKind.Sphere, new Vector3(-2f, 2f, 0f), Color.Yellow).CastShadow = true;
        s.Add(MeshKind.Sphere, new Vector3(2f, 2f, 0f), Color.Yellow).CastShadow = false;
        s.Frames();
        var pixels = s.Renderer.ReadFramePixels();
        int open = Brightness(s.PixelAt(pixels, new Vector3(0f, 0f, 3f)));
        int underCaster = Brightness(s.PixelAt(pixels, new Vector3(-2f, 0f, 0f)));
        int underOther = Brightness(s.PixelAt(pixels, new Vector3(2f, 0f, 0f)));
        // With an open floor of 700 out of 765, the floor under the caster must be below 595, and
        // under the sphere that casts none from 694 to 706.
        Assert.True(underCaster < open * 85 / 100, $"shadowed floor {underCaster} vs open floor {open}");
        Assert.InRange(underOther, open - 6, open + 6);
    }

    private static bool IsRed(Color c) => c.R > 120 && c.G < 90 && c.B < 90;

    private static int Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>
    /// Walks a and reads b at the same index, so b must be at least as long. As an example, (200,
    /// 0, 0) against (190, 5, 0) adds 15.
    /// </summary>
    private static int Distance(Color[] a, Color[] b)
    {
        int d = 0;
        for (int i = 0; i < a.Length; i++)
        {
            d += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        }
        return d;
    }
}
