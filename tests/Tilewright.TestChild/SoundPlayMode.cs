using System.Diagnostics;
using System.Globalization;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Tilewright.Game;
using Tilewright.Game.Autoplay;
using Tilewright.Services.StandIns;

namespace Tilewright.TestChild;

/// <summary>
/// <c>sound-play DIR SECONDS LOG [off]</c>: a scripted stretch of play on the first level, heard
/// through the audio device, in real time (fixed 1/60 s frames paced to the clock, so sounds come
/// as fast as in a game). The built-in player spins the wheel, collects, shreds, banks and buys;
/// the script answers the level's puzzle wrong, calls the stack full early (so the shredder and
/// the upgrade station come within the stretch), then opens the third level and answers its
/// puzzle right.
/// Every sound asked of the device is written to LOG with its moment (see <see cref="SoundLog"/>).
/// With <c>off</c> the stored sound switch is "Off". Prints "no audio device" and exits 3 when the
/// device cannot be opened, else "done FRAMES" at the end.
/// </summary>
internal static class SoundPlayMode
{
    public const int NoDevice = 3;

    /// <summary>Seconds into the first level when the script answers its puzzle wrong.</summary>
    private const float WrongAnswerAt = 10f;

    /// <summary>Seconds into the first level when the stack counts as full.</summary>
    private const float FullAt = 16f;

    /// <summary>Seconds before the end when the third level (which has a puzzle too) opens and its puzzle is answered right.</summary>
    private const float NextPuzzleBeforeEnd = 7f;

    public static int Run(string[] args)
    {
        if (args.Length is < 3 or > 4 || (args.Length == 4 && args[3] != "off"))
        {
            Console.Error.WriteLine("usage: sound-play DIR SECONDS LOG [off]");
            return Program.UsageError;
        }
        float seconds = float.Parse(args[1], CultureInfo.InvariantCulture);
        using var device = new RaylibAudio();
        if (!device.IsAvailable)
        {
            Console.WriteLine("no audio device");
            return NoDevice;
        }
        // A new output stream starts with a long, shrinking latency: the first sounds would come
        // late against the rest. The stretch starts once the stream has settled.
        Thread.Sleep(1500);
        using var log = new StreamWriter(args[2]);
        using var prefs = new SqlitePreferenceStore(Path.Combine(args[0], DataDirectory.PrefsFileName));
        if (args.Length == 4)
        {
            prefs.SetString(Tilewright.Game.Core.CoreKeys.SOUND_STATUS, "Off");
        }
        var world = new World(new WorldOptions { Prefs = prefs, Seed = 1, Audio = new SoundLog(device, log) });
        // Ads play out by themselves, as under the built-in player; short videos keep the stretch short.
        var ads = new AdsOptions { PlaysOnItsOwn = true, Settings = Tilewright.Services.Ads.AdNetworkSettings.Parse("video=3,close-after=2") };
        using var sdk = DesktopSdkServices.Install(world, args[0], ads: ads);
        var scenes = GameScenes.Register(world);
        var player = AutoPlayer.Attach(world);
        world.Scenes.LoadScene(scenes.DefaultSceneIndex);

        const float frame = 1f / 60f;
        int frames = (int)(seconds * 60f);
        int replayFrame = frames - (int)(NextPuzzleBeforeEnd * 60f);
        float inLevel = 0f;
        bool wrongDone = false;
        bool rightDone = false;
        bool fullDone = false;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            player.BeforeFrame();
            world.Step(frame);
            var layout = world.FindObjectOfType<Tilewright.Game.Scenes.LevelLayout>();
            var puzzle = layout?.puzzleAnswer;
            inLevel = layout is null || f == replayFrame + 1 ? 0f : inLevel + frame;
            if (!wrongDone && puzzle is { IsAnswered: false } && inLevel >= WrongAnswerAt)
            {
                puzzle.CheckAnswer(false);
                wrongDone = true;
            }
            if (!fullDone && inLevel >= FullAt && layout?.roller is { } roller && roller.particleList.Count > 0)
            {
                roller.maxCollect = roller.particleList.Count;
                fullDone = true;
            }
            if (f == replayFrame)
            {
                world.Scenes.LoadScene(scenes.FirstLevelIndex + 2);
            }
            if (!rightDone && f > replayFrame && puzzle is { IsAnswered: false } && inLevel >= 2f)
            {
                puzzle.CheckAnswer(true);
                rightDone = true;
            }
            // Paced to the clock: the audio device plays in real time.
            var due = TimeSpan.FromSeconds((f + 1) * (double)frame);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        prefs.Save();
        sdk.Flush();
        // The last sounds ring out before the device closes.
        Thread.Sleep(800);
        Console.WriteLine("done " + frames.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
