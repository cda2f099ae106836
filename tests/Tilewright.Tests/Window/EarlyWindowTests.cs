/*
 * Passes argument lists straight to the early reader, with no window or process, and checks both
 * its yes-or-no answer and the values it hands back.
 */
using Tilewright.Hosting;

namespace Tilewright.Tests.Window;

/// <summary>Which command lines ask for their window before the parser runs, and what they read for it.</summary>
public sealed class EarlyWindowTests
{
    /// <summary>
    /// An early window is refused for runs that show none, for subcommands and response files, for
    /// the "--window=" spelling, and for missing or unusable values. A render scale of 2 is
    /// refused, while the test below has 0.75 accepted.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--frames", "1", "--mark-first-frame" }, true)]
    [InlineData(new[] { "--seed", "-5", "--scene", "Level2", "--autoplay" }, true)]
    [InlineData(new[] { "--screenshot", "shot.png", "--window", "1920x1080" }, true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--help" }, false)]
    [InlineData(new[] { "-h" }, false)]
    [InlineData(new[] { "--version" }, false)]
    [InlineData(new[] { "bench", "--check" }, false)]
    [InlineData(new[] { "prefs" }, false)]
    [InlineData(new[] { "@args.rsp" }, false)]
    [InlineData(new[] { "--window=1280x720" }, false)]
    [InlineData(new[] { "--window", "big" }, false)]
    [InlineData(new[] { "--window" }, false)]
    [InlineData(new[] { "--render-scale", "2" }, false)]
    [InlineData(new[] { "--data-dir", " " }, false)]
    public void OnlyAPlainWindowRun_OpensEarly(string[] args, bool early)
    {
        Assert.Equal(early, EarlyWindow.TryRead(args, out _, out _, out _));
    }

    [Fact]
    public void TheWindowsOptions_AreReadAsTheParserReadsThem()
    {
        // Includes "--frames", which has no output here, to show that other options do not disturb
        // the three values read.
        Assert.True(EarlyWindow.TryRead(["--data-dir", "/tmp/x", "--window", "1280x720", "--render-scale", "0.75", "--frames", "3"], out var size, out var scale, out var dir));
        Assert.Equal((1280, 720), size);
        Assert.Equal(0.75f, scale);
        Assert.Equal("/tmp/x", dir);
    }
}
