using System.Buffers.Binary;
using Tilewright.Tests.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Window;

/// <summary>The game as a player starts it: a real window, a few frames, a screenshot on disk.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ScreenshotProcessTests
{
    // --window or none (the 540x960 default): the picture is the window's size, opaque, and the
    // level reaches its left and right edges (a letterbox would leave flat bars there).
    [WindowTheory]
    [InlineData("", 540, 960)]
    [InlineData("--window 1280x720", 1280, 720)]
    [InlineData("--window 800x600", 800, 600)]
    [InlineData("--window 800x600 --render-scale 0.5", 800, 600)]
    public void WindowRun_WritesAnOpaqueScreenshotOfTheFirstLevel_AtTheWindowsSize(string extra, int width, int height)
    {
        using var dir = new TempDirectory();
        var shot = Path.Combine(dir.Path, "shot.png");
        // Answered on the command line: a first launch otherwise waits on the consent form.
        string[] args = ["--frames", "30", "--consent", "accept", "--screenshot", shot, "--data-dir", Path.Combine(dir.Path, "data")];
        var (exit, output, err) = HostProcess.Run([.. args, .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        Assert.True(exit == 0, err);
        Assert.Contains("window run, 30 frames", output, StringComparison.Ordinal);
        Assert.Contains("scene 'Level1'", output, StringComparison.Ordinal);

        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // IHDR: width and height follow the chunk header at byte 16, the colour type (2: RGB) at 25.
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        Assert.Equal(2, png[25]);
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            foreach (int x in (int[])[2, width / 10, width - width / 10, width - 3])
            {
                Assert.True(Colours(image, x, height) >= 3, $"column {x} of {width}x{height} is flat: a bar, not the level");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void WindowRunsWithoutASeed_EachTakeAFreshOne_AndPrintIt_WhileAGivenSeedIsKept()
    {
        using var dir = new TempDirectory();
        string SeedOf(string name, params string[] extra)
        {
            var (exit, output, err) = HostProcess.Run(["--frames", "5", "--consent", "accept", "--data-dir", Path.Combine(dir.Path, name), .. extra]);
            Assert.True(exit == 0, err);
            var match = System.Text.RegularExpressions.Regex.Match(output, @"window run, .*, seed (\d+),");
            Assert.True(match.Success, output);
            return match.Groups[1].Value;
        }
        string first = SeedOf("a");
        string second = SeedOf("b");
        Assert.NotEqual(first, second);
        Assert.Equal("5", SeedOf("c", "--seed", "5"));
    }

    [WindowFact]
    public void UnwritableSaves_ShowABannerOverThePlay_AndFailTheRun()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        Assert.Equal(0, HostProcess.Run(["--headless", "--frames", "1", "--consent", "accept", "--data-dir", data]).Exit);
        var shot = Path.Combine(dir.Path, "shot.png");
        int exit;
        string output;
        using (new ReadOnlyPath(Path.Combine(data, "prefs.db")))
        {
            (exit, output, _) = HostProcess.Run(["--frames", "60", "--consent", "accept", "--screenshot", shot, "--data-dir", data]);
        }
        Assert.Equal(1, exit);
        Assert.Contains("scene 'Level1'", output, StringComparison.Ordinal);

        // The notice's red fill across the middle of the window, wherever the notice slot put it
        // (clear of the HUD): some row is red at all three points.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            bool Red(int x, int y)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                return c.R > 120 && c.G < 80 && c.B < 90;
            }
            int[] xs = [150, 270, 390];
            Assert.True(Enumerable.Range(0, image.Height).Any(y => xs.All(x => Red(x, y))), "no save-problem notice across the window");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void FirstLaunch_WaitsOnTheConsentForm_AndKeepsNoAnswerUntilOneIsGiven()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        var (exit, output, err) = HostProcess.Run(["--frames", "30", "--data-dir", data]);
        Assert.True(exit == 0, err);
        Assert.Contains("scene 'Loading'", output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "consent.json")));
    }

    [WindowFact]
    public void ScreenshotIntoAMissingFolder_IsRefusedBeforeTheRun()
    {
        using var dir = new TempDirectory();
        var (exit, _, err) = HostProcess.Run(["--frames", "3", "--screenshot", Path.Combine(dir.Path, "nope", "shot.png"), "--data-dir", dir.Path]);
        Assert.Equal(2, exit);
        Assert.Contains("folder does not exist", err, StringComparison.Ordinal);
    }

    [WindowFact]
    public void WithoutASoundCard_TheRunSaysSoInOneLine()
    {
        using var dir = new TempDirectory();
        // Sends the sound library to a card that does not exist, so the device fails to open on
        // any machine, as it does on one without sound hardware.
        var config = dir.File("asound.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 31 }\nctl.!default { type hw card 31 }\n");
        var (exit, output, err) = HostProcess.Run(
            ["--frames", "3", "--data-dir", dir.File("data")],
            p =>
            {
                p.Environment["ALSA_CONFIG_PATH"] = config;
                p.Environment["PULSE_SERVER"] = "unix:" + dir.File("no-pulse");
            });

        Assert.True(exit == 0, err);
        Assert.Equal("", err);
        var audio = output.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        Assert.Single(audio);
        Assert.Contains("No audio device", audio[0], StringComparison.Ordinal);
    }

    /// <summary>Distinct colours down one column, sampled every 8 rows.</summary>
    private static int Colours(Raylib_cs.Image image, int x, int height)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < height; y += 8)
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            seen.Add((c.R, c.G, c.B));
        }
        return seen.Count;
    }
}
