using System.Reflection;

namespace Tilewright.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in a loaded scene. While a
/// scene is being built it waits until every object of that scene exists.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object
/// (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, at the start step of the next frame, before its first physics
/// step or frame step. A component disabled before that starts when it is next enabled.</item>
/// <item><see cref="FixedUpdate"/> and the trigger hooks: every physics step (0.02 s of game time).</item>
/// <item><see cref="Update"/>: every frame; <see cref="LateUpdate"/> after routines and tweens.</item>
/// <item><see cref="OnDisable"/>: each time it stops being enabled or active.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame it was destroyed in (only if
/// Awake ran).</item>
/// </list>
/// Inactive objects and disabled components get no steps. An exception thrown by a hook is logged
/// with the component's name and does not reach the frame.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    // The lifecycle's flags as bits of one field, and the type's hooks as one byte: a level holds
    // three components for each of its thousands of pieces.
    private StateFlags _state = StateFlags.Enabled;

    internal int LiveSlot = -1;

    internal bool Awoken { get => Has(StateFlags.Awoken); set => Set(StateFlags.Awoken, value); }

    internal bool Started { get => Has(StateFlags.Started); set => Set(StateFlags.Started, value); }

    internal bool EnabledCalled { get => Has(StateFlags.EnabledCalled); set => Set(StateFlags.EnabledCalled, value); }

    internal bool QueuedForStart { get => Has(StateFlags.QueuedForStart); set => Set(StateFlags.QueuedForStart, value); }

    internal bool InUpdateLists { get => Has(StateFlags.InUpdateLists); set => Set(StateFlags.InUpdateLists, value); }

    /// <summary>Physically in the step lists; stays true after removal until compaction.</summary>
    internal bool InStepLists { get => Has(StateFlags.InStepLists); set => Set(StateFlags.InStepLists, value); }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public GameTime Time => GameObject.World.Time;

    /// <summary>The world's physics, for overlap and ray queries.</summary>
    protected PhysicsWorld Physics => GameObject.World.Physics;

    public string Name => _gameObject?.Name ?? GetType().Name;

    public bool IsDestroyed { get => Has(StateFlags.Destroyed); internal set => Set(StateFlags.Destroyed, value); }

    internal HookSet Hooks { get; private set; } = HookSet.None;

    private bool Has(StateFlags flag) => (_state & flag) != 0;

    private void Set(StateFlags flag, bool on) => _state = on ? _state | flag : _state & ~flag;

    /// <summary>Enabled flag; toggling it on an active object runs OnEnable / OnDisable at once.</summary>
    public bool Enabled
    {
        get => Has(StateFlags.Enabled);
        set
        {
            if (Enabled == value)
            {
                return;
            }
            Set(StateFlags.Enabled, value);
            if (_gameObject is not null && Awoken && _gameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    World.Lifecycle.Enable(this);
                }
                else
                {
                    World.Lifecycle.Disable(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => (_state & (StateFlags.Enabled | StateFlags.Destroyed)) == StateFlags.Enabled && _gameObject is { IsDestroying: false } go && go.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Copies a template's component for <see cref="World.Instantiate"/>; references are remapped by the caller.</summary>
    internal Component CloneForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy._state &= StateFlags.Enabled; // the enabled flag is copied, the lifecycle starts over
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component reset private state that must not be shared with its template (lists, caches).</summary>
    protected virtual void OnCloned()
    {
    }

    internal void Bind(GameObject gameObject)
    {
        _gameObject = gameObject;
        Hooks = HookSet.For(GetType());
    }

    internal void InvokeAwake() => Guard(HookKind.Awake);

    internal void InvokeOnEnable() => Guard(HookKind.OnEnable);

    internal void InvokeStart() => Guard(HookKind.Start);

    internal void InvokeFixedUpdate() => Guard(HookKind.FixedUpdate);

    internal void InvokeUpdate() => Guard(HookKind.Update);

    internal void InvokeLateUpdate() => Guard(HookKind.LateUpdate);

    internal void InvokeOnDisable() => Guard(HookKind.OnDisable);

    internal void InvokeOnDestroy() => Guard(HookKind.OnDestroy);

    internal void InvokeApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            World.ReportHookException(this, nameof(OnApplicationPause), e);
        }
    }

    internal void InvokeTrigger(TriggerPhase phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter:
                    OnTriggerEnter(other);
                    break;
                case TriggerPhase.Stay:
                    OnTriggerStay(other);
                    break;
                default:
                    OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception e)
        {
            World.ReportHookException(this, "OnTrigger" + phase, e);
        }
    }

    private void Guard(HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: Awake(); break;
                case HookKind.OnEnable: OnEnable(); break;
                case HookKind.Start: Start(); break;
                case HookKind.FixedUpdate: FixedUpdate(); break;
                case HookKind.Update: Update(); break;
                case HookKind.LateUpdate: LateUpdate(); break;
                case HookKind.OnDisable: OnDisable(); break;
                case HookKind.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            World.ReportHookException(this, kind.ToString(), e);
        }
    }

    [Flags]
    private enum StateFlags : ushort
    {
        Enabled = 1 << 0,
        Awoken = 1 << 1,
        Started = 1 << 2,
        EnabledCalled = 1 << 3,
        QueuedForStart = 1 << 4,
        InUpdateLists = 1 << 5,
        InStepLists = 1 << 6,
        Destroyed = 1 << 7,
    }

    private enum HookKind
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }
}

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>Which per-step hooks a component type overrides, so the world only calls those; one byte, held by every component.</summary>
internal readonly struct HookSet : IEquatable<HookSet>
{
    private static readonly Dictionary<Type, HookSet> Cache = [];

    public static readonly HookSet None = default;

    private readonly byte _bits;

    public HookSet(bool update, bool lateUpdate, bool fixedUpdate, bool triggerEnter, bool triggerStay, bool triggerExit) =>
        _bits = (byte)((update ? 1 : 0) | (lateUpdate ? 2 : 0) | (fixedUpdate ? 4 : 0) | (triggerEnter ? 8 : 0) | (triggerStay ? 16 : 0) | (triggerExit ? 32 : 0));

    public bool Update => (_bits & 1) != 0;

    public bool LateUpdate => (_bits & 2) != 0;

    public bool FixedUpdate => (_bits & 4) != 0;

    public bool TriggerEnter => (_bits & 8) != 0;

    public bool TriggerStay => (_bits & 16) != 0;

    public bool TriggerExit => (_bits & 32) != 0;

    public bool Equals(HookSet other) => _bits == other._bits;

    public override bool Equals(object? obj) => obj is HookSet other && Equals(other);

    public override int GetHashCode() => _bits;

    public bool Any => Update || LateUpdate || FixedUpdate;

    public bool Triggers => TriggerEnter || TriggerStay || TriggerExit;

    /// <summary>Whether the type handles <paramref name="phase"/>: a piece that only listens for enters is not called on every step of a stay.</summary>
    public bool Handles(TriggerPhase phase) => phase switch
    {
        TriggerPhase.Enter => TriggerEnter,
        TriggerPhase.Stay => TriggerStay,
        _ => TriggerExit,
    };

    public static HookSet For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var set))
            {
                set = new HookSet(
                    Overrides(type, "Update"),
                    Overrides(type, "LateUpdate"),
                    Overrides(type, "FixedUpdate"),
                    Overrides(type, "OnTriggerEnter"),
                    Overrides(type, "OnTriggerStay"),
                    Overrides(type, "OnTriggerExit"));
                Cache[type] = set;
            }
            return set;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
