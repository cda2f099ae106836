using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Editor;

/// <summary>The upgrades a player has when a displayed level starts: the stored levels of the three ladders and the roller's power.</summary>
public readonly record struct PlayerUpgrades(int SpeedLevel, int CapacityLevel, int Power);

/// <summary>
/// How long one level takes: the built-in player plays that level alone, headless, at a displayed
/// level with the upgrades a player has there, over a few seeds. No ad network runs, so no video
/// pays out: the time is that of a player who takes none.
/// </summary>
public static class LevelTimePrediction
{
    /// <summary>The displayed levels a level file is timed at: the first, the first wrap and a late one.</summary>
    public static readonly int[] ShownLevels = [1, 9, 33];

    /// <summary>
    /// What a steady player holds at the start of those levels: the medians at the end of the
    /// level before in a balance run of the chain (seeds 1-3, 33 levels). Re-measure when the
    /// ladders or the profile change.
    /// </summary>
    public static PlayerUpgrades SteadyAt(int shown) => shown switch
    {
        <= 1 => new(1, 1, 0),
        <= 9 => new(5, 12, 15),
        _ => new(13, 36, 17),
    };

    /// <summary>Game time after which a play counts as not finished (the chain aims at 180 s).</summary>
    public const float GiveUpSeconds = 600f;

    private const float Frame = 1f / 60f;

    /// <summary>Game seconds of each seed's play; null where the player did not finish within <see cref="GiveUpSeconds"/>.</summary>
    public static float?[] Play(LevelDefinition level, string fileName, int shown, PlayerUpgrades upgrades, IReadOnlyList<int> seeds, string player)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(seeds);
        var times = new float?[seeds.Count];
        for (int i = 0; i < seeds.Count; i++)
        {
            times[i] = PlayOnce(level, fileName, shown, upgrades, seeds[i], player);
        }
        return times;
    }

    /// <summary>The median of the finished plays; null when none finished.</summary>
    public static float? Median(IEnumerable<float?> times)
    {
        var done = times.Where(t => t is not null).Select(t => t!.Value).Order().ToArray();
        if (done.Length == 0)
        {
            return null;
        }
        int mid = done.Length / 2;
        return done.Length % 2 == 1 ? done[mid] : (done[mid - 1] + done[mid]) / 2f;
    }

    private static float? PlayOnce(LevelDefinition level, string fileName, int shown, PlayerUpgrades upgrades, int seed, string player)
    {
        var prefs = new MemoryPreferenceStore();
        Prepare(prefs, level, shown, upgrades);
        var world = new World(new WorldOptions { Prefs = prefs, Log = new NoLog(), Seed = seed, Audio = new SilentAudio(), Haptics = new NoHaptics() });
        try
        {
            world.Scenes.Add(new LevelScene(fileName, new LevelLoadResult(level, null)));
            var auto = AutoPlayer.Attach(world, PlayerProfile.Named(player) ?? PlayerProfile.Steady, seed);
            world.Scenes.LoadScene(0);
            world.Step(0f);
            int limit = (int)(GiveUpSeconds / Frame);
            for (int frame = 0; frame < limit && !auto.IsFinished; frame++)
            {
                auto.BeforeFrame();
                world.Step(Frame);
            }
            return auto.Completed.Count > 0 ? auto.Completed[0].Seconds : null;
        }
        finally
        {
            foreach (var root in world.Scenes.Persistent.Roots.ToArray())
            {
                world.Destroy(root);
            }
            world.Step(0f);
        }
    }

    /// <summary>The built-in player of the profile named; today's one player answers every name.</summary>
    /// <summary>The store a player who reached <paramref name="shown"/> with <paramref name="upgrades"/> has: the values each purchase left.</summary>
    public static void Prepare(IPreferenceStore prefs, LevelDefinition level, int shown, PlayerUpgrades upgrades)
    {
        prefs.SetInt(CoreKeys.FAKE_LEVEL, shown);
        // Hints and first-launch guidance are for a new player, not for one at this level.
        prefs.SetString(CoreKeys.GUIDE, CoreKeys.OK);
        float speed = level.Player.Speed;
        for (int k = 2; k <= upgrades.SpeedLevel; k++)
        {
            speed += PlayerMove.SpeedStep(k);
        }
        int capacity = level.Player.Capacity;
        for (int k = 2; k <= upgrades.CapacityLevel; k++)
        {
            capacity += RollerCollectManager.CapacityStep(k);
        }
        prefs.SetInt(CoreKeys.LEVEL_SPEED, upgrades.SpeedLevel);
        prefs.SetFloat(CoreKeys.SPEED, Math.Min(speed, PlayerMove.TopReachableSpeed));
        prefs.SetInt(CoreKeys.LEVEL_CAPACITY, upgrades.CapacityLevel);
        prefs.SetInt(CoreKeys.MAX_COLLECT, Math.Min(capacity, RollerCollectManager.MaxReachableCapacity));
        prefs.SetInt(ProgressionKeys.LEVEL_POWER, upgrades.Power + 1);
        prefs.SetInt(CoreKeys.POWER, upgrades.Power);
        if (level.UpgradeStation is { } station)
        {
            prefs.SetInt(ProgressionKeys.SPEED_PRICE, UpgradeButton.LadderPrice(station.Speed.Price, station.Speed.AddPrice, upgrades.SpeedLevel));
            prefs.SetInt(ProgressionKeys.MAX_COLLECT_PRICE, UpgradeButton.LadderPrice(station.Capacity.Price, station.Capacity.AddPrice, upgrades.CapacityLevel));
            prefs.SetInt(ProgressionKeys.POWER_PRICE, UpgradeButton.LadderPrice(station.Power.Price, station.Power.AddPrice, upgrades.Power + 1));
        }
    }

    /// <summary>"147.1" or "-" for a level not finished.</summary>
    public static string Format(float? seconds) =>
        seconds is float s ? s.ToString("F1", CultureInfo.InvariantCulture) : "-";

    private sealed class NoLog : ILog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
