/*
 * Checks level files one after another and reports on them as text or JSON. Build validates the
 * options and passes them to Check, which has LevelCheckRow.Run make one row per file: load,
 * reachability, sizes, then timed plays. Each stage that finds a problem ends the stages after it,
 * so a row may hold zeros and nulls. Check writes problems or JSON objects as the files are done,
 * and in text mode keeps the table for the end. Progress goes to stderr, which leaves stdout for
 * the results.
 */
using System.CommandLine;
using System.Globalization;
using Tilewright.Game.Editor;
using Tilewright.Game.Scenes;

namespace Tilewright.Cli;

/// <summary>
/// `tilewright levels check FILE...`: for each level file, what the loader refuses, then whether
/// everything in it can be reached, then one summary row (pieces, area swept, bills, and the
/// predicted median time at a few displayed levels). Exit 0 when every file passes, 1 when any
/// has a problem, 2 for bad usage.
/// </summary>
internal static class LevelsVerb
{
    /// <summary>The built-in player's profile the times are predicted for.</summary>
    public const string TimingPlayer = "steady";

    /// <summary>
    /// The column widths follow the format in LevelCheckRow.Text: 25, 12, 6, 9 and 6 with a space
    /// between, then 7 for each time. The t@ labels are fixed text, so they must change together
    /// with LevelTimePrediction.ShownLevels.
    /// </summary>
    public const string Header = "file                      result       pieces   area m2  bills    t@1    t@9   t@33";

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files to check.", Arity = ArgumentArity.OneOrMore };
        var json = new Option<bool>("--json") { Description = "One JSON object a line per file instead of the lines and the table." };
        var seeds = new Option<string>("--seeds") { Description = "Seeds the times are played with (default 1-3).", DefaultValueFactory = _ => "1-3" };
        seeds.Validators.Add(r =>
        {
            // Without --seeds there is no token to look at and the default applies. A bad list is
            // refused here with TryParse's own reason, before any level is loaded.
            if (r.Tokens.Count == 1 && !SeedList.TryParse(r.Tokens[0].Value, out _, out var why))
            {
                r.AddError(why);
            }
        });
        var noTimes = new Option<bool>("--no-times") { Description = "Skip the timed plays (the summary's times read -)." };
        var check = new Command("check", "Check level files: the loader's problems, reachability from the start, and a summary row with predicted times.")
        {
            files, json, seeds, noTimes,
        };
        check.SetAction(parse =>
        {
            // Checked by the validator already; a failure here would be a parser fault.
            if (!SeedList.TryParse(parse.GetValue(seeds)!, out var list, out var why))
            {
                stderr.WriteLine("tilewright: " + why);
                return CommandLineApp.ExitUsage;
            }
            // --no-times travels as an empty seed list, which LevelCheckRow.Run takes as the sign
            // to skip the plays.
            return Check(parse.GetValue(files)!, parse.GetValue(json), parse.GetValue(noTimes) ? [] : list, stdout, stderr);
        });
        return new Command("levels", "The level maker's tools.") { check };
    }

    private static int Check(string[] files, bool json, int[] seeds, TextWriter stdout, TextWriter stderr)
    {
        var rows = new List<LevelCheckRow>();
        foreach (string file in files)
        {
            var row = LevelCheckRow.Run(file, seeds, TimingPlayer, stderr);
            rows.Add(row);
            if (json)
            {
                stdout.WriteLine(row.Json());
            }
            else
            {
                // Problems are printed as soon as their file is done, so a long run shows them
                // before the table.
                foreach (var problem in row.Problems)
                {
                    stdout.WriteLine(problem);
                }
            }
        }
        if (!json)
        {
            stdout.WriteLine(Header);
            foreach (var row in rows)
            {
                stdout.WriteLine(row.Text());
            }
        }
        // Only problems decide the exit code; a timed play that does not finish shows in the times
        // but does not fail the file.
        return rows.All(r => r.Problems.Count == 0) ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
    }
}

/// <summary>What `levels check` found in one file.</summary>
internal sealed class LevelCheckRow
{
    /// <summary>
    /// The name without its folder, as Run sets it; the problems and progress lines use the same
    /// short name.
    /// </summary>
    public required string File { get; init; }

    public List<string> Problems { get; } = [];

    public int Pieces { get; private set; }

    public float Area { get; private set; }

    public int Bills { get; private set; }

    /// <summary>Median seconds at each of <see cref="LevelTimePrediction.ShownLevels"/>; null when not played or not finished.</summary>
    public float?[] Times { get; } = new float?[LevelTimePrediction.ShownLevels.Length];

    /// <summary>
    /// A file the loader refuses comes back with its problems, zero sizes and null times. One that
    /// loads but fails reachability keeps its sizes and still has null times, since the plays are
    /// skipped.
    /// </summary>
    public static LevelCheckRow Run(string path, int[] seeds, string player, TextWriter progress)
    {
        string name = Path.GetFileName(path);
        var row = new LevelCheckRow { File = name };
        var loaded = LevelLoader.Load(path);
        if (loaded.Error is { } error)
        {
            row.Problems.AddRange(error.Problems);
            return row;
        }
        var level = loaded.Level!;
        progress.WriteLine($"levels: {name}: checking reachability");
        row.Problems.AddRange(LevelReachability.Check(name, level));
        // The size of the level's first play; later levels may lay more or less.
        var first = level.At(1);
        row.Pieces = first.PieceCount;
        // FieldHalf gives half the extent along each axis, so the full area is 2X times 2Y, or
        // 4XY: halves of 3 and 5 give 60. Each group is counted by itself and the results are
        // added.
        row.Area = first.Floor.Groups.Sum(g => LevelReachability.FieldHalf(g).X * LevelReachability.FieldHalf(g).Y * 4f);
        row.Bills = first.MoneyPiles.Sum(p => p.Bills);
        // Times are played only for a level without problems, and an empty seed list means none
        // were asked for.
        if (row.Problems.Count > 0 || seeds.Length == 0)
        {
            return row;
        }
        for (int i = 0; i < LevelTimePrediction.ShownLevels.Length; i++)
        {
            int shown = LevelTimePrediction.ShownLevels[i];
            var times = new List<float?>();
            foreach (int seed in seeds)
            {
                // One seed is played per call, so [0] is that seed's result and progress can be
                // printed after each play. A null means the play did not finish.
                var t = LevelTimePrediction.Play(level, name, shown, LevelTimePrediction.SteadyAt(shown), [seed], player)[0];
                times.Add(t);
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"levels: {name}: level {shown}, seed {seed}: {(t is float s ? s.ToString("F1", CultureInfo.InvariantCulture) + " s" : "not finished")}"));
            }
            // Unfinished plays stay in the list as null, so Median sees every seed and not just
            // the finished ones.
            row.Times[i] = LevelTimePrediction.Median(times);
        }
        return row;
    }

    public string Text()
    {
        string result = Problems.Count == 0 ? "ok" : Problems.Count == 1 ? "1 problem" : $"{Problems.Count} problems";
        var inv = CultureInfo.InvariantCulture;
        string times = string.Join("", Times.Select(t => LevelTimePrediction.Format(t).PadLeft(7)));
        // A long name is cut to 25 characters because the format pads but does not shorten;
        // without the cut, a 30-character name would push its row's columns 5 places right.
        return string.Format(inv, "{0,-25} {1,-12} {2,6} {3,9:F0} {4,6}", File.Length > 25 ? File[..25] : File, result, Pieces, Area, Bills) + times;
    }

    /// <summary>
    /// The same keys are written for every file. A refused file reads as ok false, with its
    /// problems, zero sizes and null for each time.
    /// </summary>
    public string Json() => JsonLine.Of(j =>
    {
        j.WriteString("file", File);
        j.WriteBoolean("ok", Problems.Count == 0);
        j.WriteStartArray("problems");
        foreach (var p in Problems)
        {
            j.WriteStringValue(p);
        }
        j.WriteEndArray();
        j.WriteNumber("pieces", Pieces);
        // JSON keeps one decimal where the table shows whole square metres: 12.34 is 12.3 here and
        // 12 there.
        j.WriteNumber("area", MathF.Round(Area, 1));
        j.WriteNumber("bills", Bills);
        for (int i = 0; i < Times.Length; i++)
        {
            // The key carries the displayed level, so a shown level of 9 gives seconds_median_9;
            // changing ShownLevels changes the keys that readers of this output see.
            string key = "seconds_median_" + LevelTimePrediction.ShownLevels[i].ToString(CultureInfo.InvariantCulture);
            if (Times[i] is float s)
            {
                j.WriteNumber(key, MathF.Round(s, 1));
            }
            else
            {
                j.WriteNull(key);
            }
        }
    });
}
