using System.Reflection;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Platform;
using Tilewright.Game.Tests.Analytics;

namespace Tilewright.Game.Tests.Flow;

/// <summary>
/// A chain of small level scenes after a loading scene, with the SDK platform recording what is
/// sent. Every level holds a player, its exit (placed active, as in the game), a level label, a dwell
/// image, a hint and a level counter; a scene outside the chain comes last. Hook exceptions and
/// logged errors fail the test at the next step. Disposing clears the single-instance statics.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _failures = [];

    /// <param name="levels">Level scenes of the chain (scenes 1 to levels).</param>
    /// <param name="prefs">The store, to carry over from an earlier run.</param>
    /// <param name="slowScene">Progress values the last level's builder yields, one a frame, before it builds: a load that takes frames.</param>
    public FlowWorld(int levels = 5, MemoryPreferenceStore? prefs = null, IReadOnlyList<float>? slowScene = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions { Prefs = Prefs, Log = Log });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        ChainSceneCount = levels + 1;
        World.Scenes.Add(new DelegateScene("Loading", BuildLoading));
        for (int i = 1; i <= levels; i++)
        {
            World.Scenes.Add(slowScene is not null && i == levels ? new SteppedScene("Level" + i, slowScene, BuildLevel) : new DelegateScene("Level" + i, BuildLevel));
        }
        World.Scenes.Add(new DelegateScene("Outside", _ => { }));
        SdkPlatform.Install(World, Ga, Attribution).MakerRecord = LevelEnds;
    }

    public World World { get; }

    public MemoryPreferenceStore Prefs { get; }

    public TestLog Log { get; } = new();

    public RecordingGameAnalytics Ga { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    public RecordingMakerRecord LevelEnds { get; } = new();

    public MoneyBankManager? Bank { get; private set; }

    public int ChainSceneCount { get; }

    public LoadScene? Loader { get; private set; }

    public Image? LoadingBar { get; private set; }

    public NextLevelManager? Exit { get; private set; }

    public Text? LevelText { get; private set; }

    public Image? Dwell { get; private set; }

    public GameObject? Hint { get; private set; }

    public LevelCounter? Counter { get; private set; }

    public Collider? PlayerCollider { get; private set; }

    public Collider? OtherCollider { get; private set; }

    /// <summary>Attribution tokens sent, in order.</summary>
    public IEnumerable<string> Tokens => Attribution.Events.Select(e => e.EventToken);

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
            if (_failures.Count > 0)
            {
                Assert.Fail(string.Join("\n", _failures));
            }
            var errors = Log.Errors.ToList();
            if (errors.Count > 0)
            {
                Assert.Fail(string.Join("\n", errors));
            }
        }
    }

    /// <summary>Loads a scene at the end of one frame; its creation steps have run when this returns.</summary>
    public void Load(int index)
    {
        World.Scenes.LoadScene(index);
        Step();
    }

    /// <summary>Delivers physics steps of the player standing in the exit, the way the physics step does.</summary>
    public void Stand(float seconds, Collider? who = null)
    {
        int steps = (int)MathF.Round(seconds / World.Time.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            Trigger(TriggerPhase.Stay, who ?? PlayerCollider!);
        }
    }

    public void Leave(Collider? who = null) => Trigger(TriggerPhase.Exit, who ?? PlayerCollider!);

    public void Dispose()
    {
        foreach (var root in World.Scenes.Persistent.Roots.ToArray())
        {
            World.Destroy(root);
        }
        World.Step(0f);
    }

    private void Trigger(TriggerPhase phase, Collider other)
    {
        string name = "OnTrigger" + phase;
        var method = typeof(NextLevelManager).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
        method.Invoke(Exit, [other]);
    }

    private void BuildLoading(World w)
    {
        var canvas = w.CreateCanvas("Canvas").GameObject;
        LoadingBar = w.CreateImage("Bar", canvas);
        LoadingBar.fillAmount = 0f;
        Loader = w.CreateObject("LoadScene").AddComponent<LoadScene>();
        Loader.bar = LoadingBar;
        Loader.sceneCount = ChainSceneCount;
    }

    private void BuildLevel(World w)
    {
        var player = w.CreateObject("Player");
        player.Tag = CoreTags.PLAYER;
        PlayerCollider = player.AddComponent<BoxCollider>();
        var roller = w.CreateObject("Roller");
        roller.Tag = CoreTags.COLLECT_ROLLER;
        OtherCollider = roller.AddComponent<BoxCollider>();

        var canvas = w.CreateCanvas("HUD").GameObject;
        LevelText = w.CreateText("LevelText", canvas, "");
        Dwell = w.CreateImage("Dwell", canvas);
        Dwell.fillAmount = 0f;
        Hint = w.CreateUiObject("Guide", canvas).GameObject;
        Hint.AddComponent<Guide>();
        Bank = w.CreateObject("Bank").AddComponent<MoneyBankManager>();
        Counter = w.CreateObject("Counter").AddComponent<LevelCounter>();
        Counter.levelInfoText = w.CreateText("CounterText", canvas, "");

        var exit = w.CreateObject("Exit");
        exit.AddComponent<BoxCollider>().isTrigger = true;
        Exit = exit.AddComponent<NextLevelManager>();
        Exit.levelText = LevelText;
        Exit.loadImage = Dwell;
        Exit.sceneCount = ChainSceneCount;
    }

    /// <summary>A level whose builder yields the given progress values, one a frame, before it builds.</summary>
    private sealed class SteppedScene(string name, IReadOnlyList<float> steps, Action<World> build) : ISceneSource
    {
        public string Name { get; } = name;

        public IEnumerable<float> Build(World world)
        {
            foreach (float p in steps)
            {
                yield return p;
            }
            build(world);
        }
    }
}

/// <summary>Keeps every level-end record, in order.</summary>
internal sealed class RecordingMakerRecord : IMakerRecord
{
    public List<LevelEndRecord> Records { get; } = [];

    public void LevelEnded(in LevelEndRecord record) => Records.Add(record);
}
