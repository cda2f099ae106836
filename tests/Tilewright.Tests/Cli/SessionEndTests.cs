using Tilewright.Engine;
using Tilewright.Hosting;
using Tilewright.TestChild;
using Tolvane.SDK;

namespace Tilewright.Tests.Cli;

[Collection(SessionCollection.Name)]
public class SessionEndTests
{
    [Fact]
    public void Ending_a_run_is_a_pause_first_so_the_play_time_since_the_last_load_is_kept()
    {
        using var dir = new TempDirectory();
        var data = DataDirectory.Open(dir.Path);
        using (var prefs = new SqlitePreferenceStore(data.PrefsPath, NullLog.Instance))
        using (var session = GameSession.Create(new RunOptions { Headless = true, Scene = "1" }, data, new CountingLog(NullLog.Instance), prefs, null))
        {
            var world = session.World;
            var sdk = world.CreateObject("Ltv");
            world.DontDestroyOnLoad(sdk);
            sdk.AddComponent<AdjustLtvCollector>();
            for (int i = 0; i < 120; i++)
            {
                world.Step(1f / 60f);
            }
            // Saved last when the level loaded, at the start of the two seconds played.
            Assert.True(prefs.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF, 0f) < 0.1f);
            session.End();
            Assert.True(world.IsPaused);
            world.Destroy(sdk);
            world.Step(0f);
        }
        // Nothing wrote the play time but the pause hook: a new store on the file reads it back.
        using var again = new SqlitePreferenceStore(data.PrefsPath, NullLog.Instance);
        float played = again.GetFloat(AdjustLtvCollector.TIME_FINISHED_LEVEL_PREF, 0f);
        Assert.True(played > 1.9f, $"played {played}");
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SessionCollection
{
    public const string Name = "Game sessions";
}
