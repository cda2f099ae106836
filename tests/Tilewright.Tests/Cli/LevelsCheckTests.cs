/*
 * Checks the levels check command by its exit code and output, calling CommandLineApp.Run inside
 * the test process with string writers in place of the console. The inputs are a shipped level, a
 * copy of it with one unknown field, and a path where no file exists.
 */
using System.Text.Json;
using Tilewright.Cli;
using Tilewright.Game.Scenes;

namespace Tilewright.Tests.Cli;

public sealed class LevelsCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tilewright-levels-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = CommandLineApp.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Slips an unknown field in before "arena", which keeps the JSON valid, so the field is the
    /// one problem added. It relies on the shipped level spelling "arena": without a space before
    /// the colon; otherwise the copy would be unchanged and pass.
    /// </summary>
    private string Broken()
    {
        string path = Path.Combine(_dir, "broken.json");
        string json = File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, "level1.json"));
        File.WriteAllText(path, json.Replace("\"arena\":", "\"bogus\": 1, \"arena\":", StringComparison.Ordinal));
        return path;
    }

    [Fact]
    public void A_shipped_level_passes_and_a_broken_one_fails_with_its_problem_named()
    {
        string shipped = Path.Combine(LevelLoader.ShippedFolder, "level1.json");
        var ok = Run("levels", "check", "--no-times", shipped);
        Assert.True(ok.Exit == 0, ok.Out + ok.Err);
        Assert.Contains(LevelsVerb.Header, ok.Out, StringComparison.Ordinal);
        Assert.Matches(@"level1\.json\s+ok\s+\d{3,4}\s", ok.Out);

        // One bad file does not stop the check: the missing file after the broken one is still
        // reported.
        var bad = Run("levels", "check", "--no-times", shipped, Broken(), Path.Combine(_dir, "missing.json"));
        Assert.Equal(1, bad.Exit);
        Assert.Contains("broken.json: bogus: unknown field", bad.Out, StringComparison.Ordinal);
        Assert.Contains("missing.json: cannot read the file", bad.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_gives_one_object_per_file()
    {
        var run = Run("levels", "check", "--no-times", "--json", Broken());
        Assert.Equal(1, run.Exit);
        var line = Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        Assert.False(doc.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal("broken.json: bogus: unknown field", doc.RootElement.GetProperty("problems")[0].GetString());
        // With --no-times the field must still be present, as null; GetProperty throws if it is
        // absent.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("seconds_median_1").ValueKind);
    }

    /// <summary>
    /// The rows are no file, a seeds value that is no number, and an unknown subcommand. Exit 2
    /// keeps these apart from the 1 that a failed level gives.
    /// </summary>
    [Theory]
    [InlineData("levels", "check")]
    [InlineData("levels", "check", "--seeds", "x", "a.json")]
    [InlineData("levels", "inspect", "a.json")]
    public void Bad_usage_exits_2(params string[] args) => Assert.Equal(2, Run(args).Exit);
}
