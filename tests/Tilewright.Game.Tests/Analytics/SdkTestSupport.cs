using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tilewright.Game.Tests.Analytics;

/// <summary>Tests that touch the SDK's single-instance statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkSingletonsCollection
{
    public const string Name = "SdkSingletons";
}

/// <summary>
/// A world with a loading scene (0) and two level scenes, the SDK platform installed with
/// recording services and a fixed clock. Hook exceptions fail the test at the next step. Disposing
/// destroys every surviving object so the single-instance statics are clear for the next test.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly DateTimeOffset T0 = new(2025, 5, 6, 7, 8, 9, TimeSpan.Zero);

    private readonly List<string> _failures = [];

    public SdkWorld(IPreferenceStore? prefs = null, Action<World>? loadingScene = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions { Log = Log, Prefs = Prefs });
        World.HookFailed += (c, hook, e) => (ExpectHookFailures ? HookFailures : _failures).Add($"{c.GetType().Name}.{hook}: {e.Message}");
        World.Scenes.Add(new DelegateScene("Loading", w => loadingScene?.Invoke(w)));
        World.Scenes.Add(new DelegateScene("Level1", _ => { }));
        World.Scenes.Add(new DelegateScene("Level2", _ => { }));
        Platform = SdkPlatform.Install(World, Ga, Attribution, Clock);
        Load(0);
    }

    public World World { get; }

    /// <summary>A test that expects an exception to escape a hook or routine collects it in <see cref="HookFailures"/> instead of failing.</summary>
    public bool ExpectHookFailures { get; set; }

    public List<string> HookFailures { get; } = [];

    public IPreferenceStore Prefs { get; }

    public SdkPlatform Platform { get; }

    public TestLog Log { get; } = new();

    public RecordingGameAnalytics Ga { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    public TestClock Clock { get; } = new(T0);

    public void Step(float dt = Frame, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
            if (_failures.Count > 0)
            {
                Assert.Fail(string.Join("\n", _failures));
            }
        }
    }

    /// <summary>Loads a scene of the build list at the end of one frame.</summary>
    public void Load(int index)
    {
        World.Scenes.LoadScene(index);
        Step();
    }

    public void Dispose()
    {
        DestroyAll(World);
    }

    /// <summary>Destroys every object of <paramref name="world"/>, the surviving ones included, and runs the frame that ends them.</summary>
    public static void DestroyAll(World world)
    {
        foreach (var root in world.Scenes.Persistent.Roots.ToArray())
        {
            world.Destroy(root);
        }
        foreach (var root in world.Scenes.ActiveScene.Roots.ToArray())
        {
            world.Destroy(root);
        }
        world.Step(Frame);
    }
}

internal sealed class TestLog : ILog
{
    public List<string> Lines { get; } = [];

    public IEnumerable<string> Infos => Lines.Where(l => l.StartsWith("info ", StringComparison.Ordinal)).Select(l => l[5..]);

    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("error ", StringComparison.Ordinal)).Select(l => l[6..]);

    public IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("warning ", StringComparison.Ordinal)).Select(l => l[8..]);

    public void Info(string message) => Lines.Add("info " + message);

    public void Warning(string message) => Lines.Add("warning " + message);

    public void Error(string message) => Lines.Add("error " + message);
}

internal sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Every call as one line of text, so tables can list what was sent.</summary>
internal sealed class RecordingGameAnalytics : IGameAnalyticsService
{
    public List<string> Calls { get; } = [];

    public Exception? ThrowOnCall { get; set; }

    public void Initialize() => Record("initialize");


    public void RequestTrackingAuthorization(Action<TrackingAuthorization> onAnswer)
    {
        Record("requestTrackingAuthorization");
        TrackingAnswer = onAnswer;
    }

    /// <summary>Listener of the last tracking-authorization request, for the test to answer.</summary>
    public Action<TrackingAuthorization>? TrackingAnswer { get; private set; }

    public void NewProgressionEvent(ProgressionStatus status, string progression01) =>
        Record($"progression {status} {progression01}");

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Record($"progression {status} {progression01}/{progression02}");

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03) =>
        Record($"progression {status} {progression01}/{progression02}/{progression03}");

    public void NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration) =>
        Record($"ad {adAction} {adType} {adSdkName} {adPlacement} {duration}");

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, IReadOnlyList<KeyValuePair<string, object>> customFields, bool mergeFields)
    {
        string fields = string.Join(",", customFields.Select(f => f.Key + "=" + Convert.ToString(f.Value, CultureInfo.InvariantCulture) + ":" + f.Value.GetType().Name));
        Record($"business {currency} {amount} {itemType} {itemId} {cartType} [{fields}] merge={mergeFields}");
    }

    private void Record(string call)
    {
        if (ThrowOnCall is not null)
        {
            throw ThrowOnCall;
        }
        Calls.Add(call);
    }
}

internal sealed class RecordingAttribution : IAttributionService
{
    public List<AttributionEvent> Events { get; } = [];

    public List<AttributionConfig> Starts { get; } = [];

    public List<AdRevenue> AdRevenues { get; } = [];

    public void InitSdk(AttributionConfig config)
    {
        if (ThrowOnCall is not null)
        {
            throw ThrowOnCall;
        }
        Starts.Add(config);
    }

    public void TrackAdRevenue(AdRevenue adRevenue)
    {
        if (ThrowOnCall is not null)
        {
            throw ThrowOnCall;
        }
        AdRevenues.Add(adRevenue);
    }

    public Exception? ThrowOnCall { get; set; }

    /// <summary>Token and partner parameters, e.g. "abc123 name=x,level_name=5".</summary>
    public IEnumerable<string> Summaries => Events.Select(Summary);

    public static string Summary(AttributionEvent e) =>
        e.EventToken + " " + string.Join(",", e.PartnerParameters.Select(p => p.Key + "=" + p.Value));

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (ThrowOnCall is not null)
        {
            throw ThrowOnCall;
        }
        Events.Add(attributionEvent);
    }
}

/// <summary>Runs a body under another current culture and puts the old one back.</summary>
internal static class Cultures
{
    public static T Under<T>(string name, Func<T> body)
    {
        var old = CultureInfo.CurrentCulture;
        var oldUi = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
            CultureInfo.CurrentUICulture = oldUi;
        }
    }
}
