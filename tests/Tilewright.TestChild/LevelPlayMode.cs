using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Services.StandIns;

namespace Tilewright.TestChild;

/// <summary>
/// <c>level-play DIR</c>: prints "ready bills B" (the bills the level's piles start with), then plays the first level with its stores in DIR, driven by the built-in player in
/// fixed 1/60 s frames, under commands read from standard input:
/// <c>shred N</c> plays until the roller has been unloading in the shredder for N frames of this
/// run (from its first piece sent) and prints "stopped F" after frame F (or "never" when no visit comes);
/// <c>quit</c> saves and closes as the game does at exit. A test kills it after "stopped" instead.
/// </summary>
internal static class LevelPlayMode
{
    private const int MaxFrames = 30_000;

    private const int SmallStack = 100;

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: level-play DIR");
            return Program.UsageError;
        }

        using var prefs = new SqlitePreferenceStore(Path.Combine(args[0], DataDirectory.PrefsFileName));
        var world = new World(new WorldOptions { Prefs = prefs, Seed = 1 });
        using var sdk = DesktopSdkServices.Install(world, args[0]);
        var scenes = GameScenes.Register(world);
        // Coins spent on upgrades would leave the balance short of the coins earned; this mode counts earnings only.
        var player = AutoPlayer.Attach(world);
        player.VisitsStation = false;
        // A small stack: a dozen runs that each shred some of it must not clear the first level's
        // small first play and end the level.
        if (!prefs.HasKey(CoreKeys.MAX_COLLECT))
        {
            prefs.SetInt(CoreKeys.MAX_COLLECT, SmallStack);
        }
        SkipPrizes(prefs, scenes.Levels[0].Level);
        world.Scenes.LoadScene(scenes.DefaultSceneIndex);
        int bills = scenes.Levels[0].Level?.MoneyPiles.Sum(p => p.Bills) ?? 0;
        Console.WriteLine("ready bills " + bills.ToString(CultureInfo.InvariantCulture));

        int frame = 0;
        int unloading = 0;
        int previousStack = 0;
        int? stackAtEntry = null;
        while (Console.In.ReadLine() is { } command)
        {
            if (command == "quit")
            {
                prefs.Save();
                sdk.Flush();
                return 0;
            }
            int wanted = int.Parse(command.AsSpan("shred ".Length), CultureInfo.InvariantCulture);
            int limit = frame + MaxFrames;
            while (unloading < wanted && frame < limit)
            {
                player.BeforeFrame();
                world.Step(1f / 60f);
                frame++;
                // Counted from the first piece that left the stack in the shredder.
                var roller = world.FindWithTag(CoreTags.COLLECT_ROLLER)?.GetComponent<RollerCollectManager>();
                if (roller is { isExchanging: true })
                {
                    stackAtEntry ??= previousStack;
                    if (unloading > 0 || roller.particleList.Count < stackAtEntry)
                    {
                        unloading++;
                    }
                }
                previousStack = roller?.particleList.Count ?? 0;
            }
            Console.WriteLine(unloading >= wanted ? "stopped " + frame.ToString(CultureInfo.InvariantCulture) : "never");
        }

        return 0;
    }

    /// <summary>
    /// The level's wheel counts as paid and its puzzle as found: their prizes are money that is no
    /// cleared piece and no banked bill, and the runs here count exactly those.
    /// </summary>
    private static void SkipPrizes(IPreferenceStore prefs, Tilewright.Game.Scenes.LevelDefinition? level)
    {
        if (level is null)
        {
            return;
        }
        prefs.SetString("SpinWheel1", "Token");
        if (level.Puzzle is { } puzzle)
        {
            for (int i = 0; i < puzzle.Pieces.Count; i++)
            {
                prefs.SetString(i.ToString(CultureInfo.InvariantCulture) + puzzle.Name, "OK");
            }
        }
    }
}
