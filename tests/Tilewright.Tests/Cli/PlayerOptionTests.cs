/*
 * Exercises the --player option through CommandLineApp.Run in the test process: unusable
 * combinations must be refused with one line on stderr, and a casual run must play a level and
 * report it.
 */
using Tilewright.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

public class PlayerOptionTests
{
    /// <summary>
    /// The first two rows name no known profile, one wrong and one empty; the last is refused only
    /// for lacking --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--player", "robot")]
    [InlineData("--headless", "--autoplay", "--player", "")]
    // A profile says how the built-in player plays: without it there is none.
    [InlineData("--headless", "--player", "steady")]
    public void A_bad_or_lone_player_option_is_one_line_and_exit_code_2(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(CommandLineApp.ExitUsage, CommandLineApp.Run(args, stdout, stderr));
        // Dropping empty entries discards the piece after the final newline, so Single counts real
        // lines and fails on none or two.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: ", line, StringComparison.Ordinal);
        Assert.Contains("--player", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_casual_run_names_its_levels_like_any_other()
    {
        // A fresh data directory holds no progress, so the run starts at level 1 on scene 1, as
        // the pattern below expects.
        using var dir = new TempDirectory();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = CommandLineApp.Run(["--headless", "--autoplay", "--player", "casual", "--levels", "1", "--data-dir", dir.Path], stdout, stderr);
        Assert.True(exit == 0, stderr.ToString());
        Assert.Matches(@"level 1 \(scene 1\): [\d.]+ s", stdout.ToString());
    }
}
