namespace Tilewright.Engine;

/// <summary>
/// The build list and scene loads. A load is carried out at the end of the frame that asked for
/// it: every object that does not survive loads is destroyed, the new scene is built, all its
/// creation steps run, then <see cref="SceneLoaded"/> fires; start steps follow in the next frame.
/// An asynchronous load builds the new scene a chunk per frame while the old one keeps running.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<ISceneSource> _build = [];
    private PendingLoad? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Empty", -1) { IsLoaded = true };
    }

    /// <summary>Raised after the creation steps of a newly loaded scene, before its start steps.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public int SceneCount => _build.Count;

    public int ActiveSceneIndex => ActiveScene.BuildIndex;

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>The scene currently being built, where new objects go; null outside a build.</summary>
    internal Scene? Building { get; private set; }

    internal Scene SceneForNewObjects => Building ?? ActiveScene;

    public bool IsLoading => _pending is not null;

    public void Add(ISceneSource source) => _build.Add(source);

    public ISceneSource GetSource(int index) => _build[index];

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
        {
            if (string.Equals(_build[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    public void LoadScene(int index) => Request(index, async: false);

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
        }
        LoadScene(index);
    }

    public SceneLoad LoadSceneAsync(int index) => Request(index, async: true);

    /// <summary>
    /// Builds the requested scene now instead of at the end of the next frame (one step of an
    /// asynchronous load): a host's first scene, ready before its first frame is drawn.
    /// </summary>
    public void LoadPendingNow() => ProcessPending();

    private SceneLoad Request(int index, bool async)
    {
        if (index < 0 || index >= _build.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene index out of range (build list has {_build.Count}).");
        }
        // The later request wins and a half-built scene is thrown away; a request made by a builder
        // while it runs is honoured once its build step has returned (see ProcessPending).
        if (_pending is not null && Building is null)
        {
            _pending.Abandon(_world);
        }
        _pending = new PendingLoad(new SceneLoad(index), async);
        return _pending.Load;
    }

    /// <summary>The scene-load point of the frame.</summary>
    internal void ProcessPending()
    {
        var pending = _pending;
        if (pending is null)
        {
            return;
        }
        bool finished;
        try
        {
            finished = pending.Built || Build(pending);
        }
        catch (Exception e)
        {
            // A throwing builder must neither end the frame nor leave a half-built scene pending
            // (its faulted enumerator would report "done" next frame): the current scene stays.
            _world.Log.Error($"Scene '{_build[pending.Load.BuildIndex].Name}' failed to build: {e}");
            if (ReferenceEquals(_pending, pending))
            {
                _pending = null;
            }
            pending.Abandon(_world);
            return;
        }
        if (!ReferenceEquals(_pending, pending))
        {
            // The builder asked for another scene: that request wins at the next load point.
            pending.Abandon(_world);
            return;
        }
        if (!finished)
        {
            return;
        }
        pending.Steps?.Dispose();
        pending.Steps = null;
        pending.Built = true;
        if (!pending.Load.AllowActivation)
        {
            pending.Load.Progress = 0.9f;
            return;
        }
        _pending = null;
        Activate(pending.Scene!, pending.Load);
    }

    private bool Build(PendingLoad pending)
    {
        Building = pending.Scene ??= new Scene(_build[pending.Load.BuildIndex].Name, pending.Load.BuildIndex);
        try
        {
            pending.Steps ??= _build[pending.Load.BuildIndex].Build(_world).GetEnumerator();
            return pending.Async ? !StepOnce(pending) : RunToEnd(pending);
        }
        finally
        {
            Building = null;
        }
    }

    private static bool StepOnce(PendingLoad pending)
    {
        bool more = pending.Steps!.MoveNext();
        if (more)
        {
            pending.Load.Progress = 0.9f * MathUtil.Clamp01(pending.Steps.Current);
        }
        return more;
    }

    private static bool RunToEnd(PendingLoad pending)
    {
        while (pending.Steps!.MoveNext())
        {
        }
        return true;
    }

    private void Activate(Scene scene, SceneLoad load)
    {
        var old = ActiveScene;
        _world.DestroySceneNow(old);
        ActiveScene = scene;
        scene.IsLoaded = true;
        // Copy: creation steps may add roots.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroying)
            {
                _world.Lifecycle.ActivateSubtree(root);
            }
        }
        load.Progress = 1f;
        load.IsDone = true;
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Exception in a scene-loaded handler: {e}");
        }
    }

    private sealed class PendingLoad(SceneLoad load, bool async)
    {
        public SceneLoad Load { get; } = load;

        public bool Async { get; } = async;

        public Scene? Scene { get; set; }

        public IEnumerator<float>? Steps { get; set; }

        /// <summary>Every build step has run; only the activation is left.</summary>
        public bool Built { get; set; }

        public void Abandon(World world)
        {
            Steps?.Dispose();
            if (Scene is not null)
            {
                world.DestroySceneNow(Scene);
            }
        }
    }
}
