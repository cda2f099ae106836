namespace Tilewright.Engine;

/// <summary>Services a world is built with; the host picks window or headless implementations.</summary>
public sealed class WorldOptions
{
    public ILog Log { get; init; } = NullLog.Instance;

    public IPreferenceStore Prefs { get; init; } = new MemoryPreferenceStore();

    public IAudio Audio { get; init; } = new SilentAudio();

    public IHaptics Haptics { get; init; } = new NoHaptics();

    public IRenderer Renderer { get; init; } = new NullRenderer();

    public int Seed { get; init; } = 1;
}

/// <summary>
/// One running game: the scene graph, the clock, physics, routines, tweens, UI and the services.
/// <see cref="Step"/> runs one frame in this order: start steps → physics steps (fixed, with
/// physics hooks and trigger notifications) → frame steps → routines → tweens → after-frame steps →
/// change notices → overlays → draw → deferred destroys → preference commit → end-of-frame hooks → a requested
/// scene load. While <see cref="IsSuspended"/> only the overlay part of a frame runs.
/// </summary>
public sealed partial class World
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<(GameObject Target, float Remaining)> _delayedDestroys = [];
    private float _physicsAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log;
        Prefs = options.Prefs;
        Audio = options.Audio;
        Haptics = options.Haptics;
        Renderer = options.Renderer;
        Random = new Random(options.Seed);
        Handles = new HandleTable();
        Tags = new TagIndex();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Changes = new ChangeNotices(this);
    }

    /// <summary>Raised for every exception a hook or routine threw (after it was logged).</summary>
    public event Action<Component, string, Exception>? HookFailed;

    /// <summary>Raised once per frame after the preference commit (other per-frame stores commit here).</summary>
    public event Action? FrameEnded;

    public GameTime Time { get; } = new();

    public ILog Log { get; }

    public IPreferenceStore Prefs { get; }

    public IAudio Audio { get; set; }

    public IHaptics Haptics { get; set; }

    public IRenderer Renderer { get; set; }

    public Random Random { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenEngine Tweens { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    /// <summary>Who is told when a transform moves or is switched (the UI's behaviours watch their rects).</summary>
    public ChangeNotices Changes { get; }

    /// <summary>What this world draws: mesh batches, shadows, cameras and the light.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>True while the host reports the game paused (focus lost, minimised) or the world is suspended.</summary>
    public bool IsPaused { get; private set; }

    internal HandleTable Handles { get; }

    internal TagIndex Tags { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds.</summary>
    public void Step(double unscaledDeltaSeconds)
    {
        if (IsSuspended)
        {
            StepSuspended(unscaledDeltaSeconds);
            return;
        }
        Time.BeginFrame(unscaledDeltaSeconds);
        Ui.ProcessInput();
        Lifecycle.RunStarts();
        RunPhysicsSteps();
        RunList(Lifecycle.UpdateList, static c => c.InvokeUpdate());
        Routines.Resume();
        Tweens.Update();
        RunList(Lifecycle.LateUpdateList, static c => c.InvokeLateUpdate());
        Changes.Deliver();
        StepOverlays(Time.UnscaledDeltaTime);
        Renderer.Render(this);
        ProcessDestroys();
        Lifecycle.Compact();
        Prefs.CommitFrame();
        RaiseFrameEnded();
        Scenes.ProcessPending();
    }

    /// <summary>Focus loss, minimise or resume: tells every live component and saves preferences on pause.</summary>
    public void SetPaused(bool paused)
    {
        _hostPaused = paused;
        ApplyPause();
    }

    /// <summary>Runs the pause hooks when the combined state of the host's pause and the suspension changes.</summary>
    private void ApplyPause()
    {
        bool paused = _hostPaused || IsSuspended;
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        var live = new List<Component>(Lifecycle.Live.Count);
        for (int i = 0; i < Lifecycle.Live.SlotCount; i++)
        {
            if (Lifecycle.Live[i] is { } c)
            {
                live.Add(c);
            }
        }
        foreach (var c in live)
        {
            if (c.IsActiveAndEnabled)
            {
                c.InvokeApplicationPause(paused);
            }
        }
        if (paused)
        {
            Prefs.Save();
        }
    }

    public GameObject? Resolve(ObjectHandle handle) => Handles.Resolve(handle);

    internal void ReportHookException(Component component, string hook, Exception e)
    {
        Log.Error($"Exception in {component.GetType().Name} on '{component.Name}' during {hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        HookFailed?.Invoke(component, hook, e);
    }

    /// <summary>Logs an exception from engine-run code that no component owns (tween callbacks and setters).</summary>
    internal void ReportHookException(string source, string hook, Exception e) =>
        Log.Error($"Exception in {source} during {hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    internal void OnComponentAdded(Component component) => Lifecycle.OnAdded(component);

    /// <summary>A store that fails to commit is logged; the frame still reaches its scene-load point.</summary>
    private void RaiseFrameEnded()
    {
        try
        {
            FrameEnded?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in an end-of-frame handler: {e}");
        }
    }

    private void RunPhysicsSteps()
    {
        _physicsAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunList(Lifecycle.FixedUpdateList, static c => c.InvokeFixedUpdate());
                Physics.Step();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator = 0f; // a long stall is dropped rather than replayed
        }
    }

    private static void RunList(List<Component> list, Action<Component> hook)
    {
        // Components listed during this pass wait for the next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.InUpdateLists && c.IsActiveAndEnabled)
            {
                hook(c);
            }
        }
    }
}
