using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Hosting;
using Tilewright.TestChild;
using Xunit.Abstractions;

namespace Tilewright.Tests.Cli;

/// <summary>
/// The game killed at every frame of a level's end, from the exit's last dwell frame to the next
/// scene's first play frame, each frame at two points: after its commit but before its scene load,
/// and at its very end. What a kill leaves is what the store had committed by then. Every such store resumes on the scene its displayed level belongs to, with the same
/// money and the completed level's pieces never back on the floor at a new number.
/// </summary>
[Collection(SessionCollection.Name)]
public class LevelEndKillSweepTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;
    private const int FrameLimit = 20_000;
    private const int ResumeFrameLimit = 3_000;

    [Fact]
    public void A_kill_at_any_frame_of_a_level_end_resumes_on_the_right_scene_and_pays_no_piece_twice()
    {
        using var dir = new TempDirectory();
        var snapshots = PlayThroughFirstLevelEnd(dir.Path);
        output.WriteLine($"{snapshots.Count} kill points");
        Assert.True(snapshots.Count >= 3, $"only {snapshots.Count} frames between the last dwell and the next scene's play");
        Assert.Contains(snapshots, s => Int(s.Entries, CoreKeys.FAKE_LEVEL) == 1);
        Assert.Contains(snapshots, s => Int(s.Entries, CoreKeys.FAKE_LEVEL) == 2);

        foreach (var (point, entries) in snapshots)
        {
            int shown = Int(entries, CoreKeys.FAKE_LEVEL);
            int money = Int(entries, CoreKeys.MONEY);
            int clearedOfLevel1 = entries.Count(e => e is { Type: PreferenceType.String, StringValue: "Destroy" } && e.Key.Contains("_1_", StringComparison.Ordinal));
            // The chain from a first launch: level 1 on scene 1, level 2 on scene 2.
            int expectedScene = shown;
            string at = $"killed at {point} (FakeLevel {shown}, Level {Int(entries, CoreKeys.LEVEL)})";
            Assert.True(shown is 1 or 2, at);
            Assert.True(shown == 1 || clearedOfLevel1 == 0, $"{at}: the completed level's {clearedOfLevel1} cleared marks outlived it");

            using var resumeDir = new TempDirectory();
            var (scene, resumedMoney, resumedShown) = Resume(resumeDir.Path, entries);
            Assert.True(expectedScene == scene, $"{at}: resumed on scene {scene}, level {resumedShown} belongs to scene {expectedScene}");
            Assert.Equal(shown, resumedShown);
            Assert.True(money == resumedMoney, $"{at}: money {money} before the kill, {resumedMoney} after the resume");
        }
    }

    /// <summary>
    /// A store an earlier build's kill left one scene behind its level number: the built-in player
    /// plays the chain on from it. It once stood for good in scene 3, tapping the question's answer
    /// under a booster's window that had opened over it.
    /// </summary>
    [Fact]
    public void The_built_in_player_plays_on_from_a_store_left_one_scene_behind()
    {
        using var dir = new TempDirectory();
        var entries = PlayThroughFirstLevelEnd(dir.Path)[^1].Entries.ToList();
        int level = entries.FindIndex(e => e.Key == CoreKeys.LEVEL);
        entries[level] = entries[level] with { IntValue = 1 };

        using var resumeDir = new TempDirectory();
        var data = DataDirectory.Open(resumeDir.Path);
        using var prefs = Store(data, entries);
        using var session = GameSession.Create(new RunOptions { Headless = true, Autoplay = true, Consent = "accept", Levels = 3 }, data, new CountingLog(NullLog.Instance), prefs, null);
        var auto = session.Auto!;
        const int limit = 3 * 15_000;
        int frames = 0;
        while (!session.Finished && frames < limit)
        {
            auto.BeforeFrame();
            session.World.Step(Frame);
            frames++;
        }
        output.WriteLine($"{frames} frames: {auto.Summary}, levels: {string.Join("; ", auto.Completed)}");
        Assert.True(session.Finished, $"{auto.Completed.Count} of 3 levels in {frames} frames, stopped in scene {session.World.Scenes.ActiveSceneIndex}");
        Assert.Equal([1, 2, 3], auto.Completed.Select(c => c.Scene));
        Assert.True(auto.Summary.QuestionsAnswered <= 2, auto.Summary.ToString());
    }

    /// <summary>Plays the first level with the built-in player; the committed store after every frame of its end.</summary>
    private static List<(string At, IReadOnlyList<PreferenceEntry> Entries)> PlayThroughFirstLevelEnd(string path)
    {
        var data = DataDirectory.Open(path);
        var snapshots = new List<(string, IReadOnlyList<PreferenceEntry>)>();
        using var prefs = new SqlitePreferenceStore(data.PrefsPath, NullLog.Instance);
        using var session = GameSession.Create(new RunOptions { Headless = true, Autoplay = true, Consent = "accept" }, data, new CountingLog(NullLog.Instance), prefs, null);
        var world = session.World;
        var auto = session.Auto!;
        int? lastDwell = null;
        int? nextScenePlay = null;
        int frame = 0;
        // Raised after the frame's commit and before its scene load.
        world.FrameEnded += () =>
        {
            if (lastDwell is not null)
            {
                snapshots.Add(($"frame {frame} before its scene load", SqlitePreferenceStore.ReadEntries(data.PrefsPath)));
            }
        };
        for (frame = 1; frame <= FrameLimit; frame++)
        {
            auto.BeforeFrame();
            world.Step(Frame);
            var exit = world.FindObjectOfType<NextLevelManager>();
            bool dwelling = exit is { IsFinish: false, Fill: > 0f } && world.Scenes.ActiveSceneIndex == 1;
            if (dwelling && exit!.Fill >= 1f - (2f * GameTime.DefaultFixedDeltaTime / NextLevelManager.TIME_TO_NEXT_LEVEL))
            {
                lastDwell ??= frame;
            }
            if (lastDwell is not null)
            {
                snapshots.Add(($"the end of frame {frame}", SqlitePreferenceStore.ReadEntries(data.PrefsPath)));
            }
            // The next scene's first play frame: its start steps ran a frame before.
            if (nextScenePlay is null && world.Scenes.ActiveSceneIndex == 2)
            {
                nextScenePlay = frame + 1;
            }
            if (frame == nextScenePlay)
            {
                return snapshots;
            }
        }
        Assert.Fail($"the first level did not end within {FrameLimit} frames");
        return snapshots;
    }

    /// <summary>Starts the game on a copy of <paramref name="entries"/>: the scene it resumes on once a level is in, its money and level number.</summary>
    private static (int Scene, int Money, int Shown) Resume(string path, IReadOnlyList<PreferenceEntry> entries)
    {
        var data = DataDirectory.Open(path);
        using var prefs = Store(data, entries);
        using var session = GameSession.Create(new RunOptions { Headless = true, Consent = "accept" }, data, new CountingLog(NullLog.Instance), prefs, null);
        var world = session.World;
        for (int frame = 0; frame < ResumeFrameLimit; frame++)
        {
            world.Step(Frame);
            if (world.Scenes.ActiveSceneIndex > 0 && world.FindObjectOfType<Tilewright.Game.Scenes.LevelLayout>() is not null)
            {
                world.Step(Frame);
                return (world.Scenes.ActiveSceneIndex, prefs.GetInt(CoreKeys.MONEY), prefs.GetInt(CoreKeys.FAKE_LEVEL));
            }
        }
        Assert.Fail($"no level scene within {ResumeFrameLimit} frames of the resume");
        return default;
    }

    private static SqlitePreferenceStore Store(DataDirectory data, IEnumerable<PreferenceEntry> entries)
    {
        var prefs = new SqlitePreferenceStore(data.PrefsPath, NullLog.Instance);
        foreach (var e in entries)
        {
            switch (e.Type)
            {
                case PreferenceType.Int: prefs.SetInt(e.Key, e.IntValue); break;
                case PreferenceType.Float: prefs.SetFloat(e.Key, e.FloatValue); break;
                default: prefs.SetString(e.Key, e.StringValue); break;
            }
        }
        prefs.Save();
        return prefs;
    }

    private static int Int(IReadOnlyList<PreferenceEntry> entries, string key) =>
        entries.Where(e => e.Key == key && e.Type == PreferenceType.Int).Select(e => e.IntValue).DefaultIfEmpty(int.MinValue).Single();
}
