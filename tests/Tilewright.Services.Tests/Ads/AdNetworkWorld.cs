/*
 * Builds and drives a complete run for the ad tests: a world, the desktop services with the
 * simulated ad network, and the game's own ads manager in a loading scene. The constructor wires
 * everything and loads scene 0; a test then usually calls StartIn, steps frames, taps overlay
 * objects and reads the log, the preferences or the recorded events. Exceptions from hooks and
 * overlays are gathered in a list that Step checks after each frame. Dispose takes the run down in
 * the reverse direction, world first and data directory last.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Services.Ads;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;
using Tolvane.SDK;

namespace Tilewright.Services.Tests;

/// <summary>
/// A run as the host wires it, on the simulated ad network: the desktop services on a temporary
/// data directory, a loading scene (0) holding the ads manager and the lifetime-value collector, and
/// level scenes 1 to 4 with a component that counts the game's frames. A hook or overlay exception
/// fails the test at the next step.
/// </summary>
internal sealed class AdNetworkWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempDirectory _dir = new();
    private readonly List<string> _failures = [];

    /// <summary>
    /// The failure handlers are attached before the services are installed and a scene is loaded,
    /// so that an exception during start-up is collected too. The one seed goes to both the world
    /// and the ad network, and an empty settings text is passed on as null instead of being parsed,
    /// which would throw.
    /// </summary>
    public AdNetworkWorld(string settings = "latency=0.5", bool playsOnItsOwn = true, int seed = 1)
    {
        World = new World(new WorldOptions { Log = Log, Seed = seed });
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        World.OverlayFailed += (o, e) => _failures.Add($"{o.GetType().Name}: {e}");
        Services = DesktopSdkServices.Install(World, _dir.Path, new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero)), new AdsOptions
        {
            Settings = settings.Length == 0 ? null : AdNetworkSettings.Parse(settings),
            Seed = seed,
            PlaysOnItsOwn = playsOnItsOwn,
        });
        World.Scenes.Add(new DelegateScene("Loading", w =>
        {
            var ads = w.CreateObject("IronSourceManager");
            // The object stays inactive while its key and unit ids are filled in, so hooks that
            // run on activation find them set.
            ads.SetActive(false);
            var manager = ads.AddComponent<TolvaneSDKIronSourceManager>();
            manager.androidAppKey = "desk-app";
            manager.bannerAdUnitIdAndroid = "banner-1";
            manager.interstitialAdUnitIdAndroid = "inter-1";
            manager.rewardedAdUnitIdAndroid = "rewarded-1";
            ads.SetActive(true);
            w.CreateObject("LtvCollector").AddComponent<AdjustLtvCollector>();
        }));
        for (int i = 1; i <= 4; i++)
        {
            // Each load of a level creates a new GameFrames, so its count starts again from zero.
            World.Scenes.Add(new DelegateScene("Level" + i, w => w.CreateObject("Game").AddComponent<GameFrames>()));
        }
        Load(0);
    }

    public World World { get; }

    public ListLog Log { get; } = new();

    public DesktopSdkServices Services { get; }

    public SimulatedAdNetwork Network => Services.Ads;

    public TolvaneSDKIronSourceManager Manager => TolvaneSDKIronSourceManager.Instance!;

    /// <summary>
    /// The log marks the level with the first letter of a line: "E " is an error, as "W " is a
    /// warning and "I " is information.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.StartsWith("E ", StringComparison.Ordinal));

    /// <summary>Frames the level's game component has stepped.</summary>
    public int GameFramesStepped => World.FindObjectOfType<GameFrames>()?.Frames ?? 0;

    /// <summary>
    /// Checks after every single frame, so a failure stops the run at the frame that raised it and
    /// not at the end of a long stretch.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            if (_failures.Count > 0)
            {
                Assert.Fail(string.Join("\n", _failures));
            }
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public int StepUntil(Func<bool> done, int limit = 2000)
    {
        // The condition is tested before each step, so a condition that already holds returns 0
        // and no frame passes.
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return i;
            }
            Step();
        }
        Assert.Fail($"Not done after {limit} frames.");
        // Assert.Fail throws; the return is there only because the compiler demands a value.
        return limit;
    }

    public void Load(int scene)
    {
        World.Scenes.LoadScene(scene);
        Step();
    }

    /// <summary>Initialize with consent, then a level: every unit exists and loads.</summary>
    public void StartIn(int scene)
    {
        // Just one frame passes after this call, so with a latency the ads are still on their way
        // when StartIn returns. Tests wait for them with StepUntil.
        Manager.Initialize(true);
        Load(scene);
    }

    /// <summary>A tap on the centre of the named object of the ads overlay.</summary>
    public void Tap(string objectName)
    {
        var target = FindInOverlay(objectName) ?? throw new InvalidOperationException("No " + objectName + " in the ads overlay.");
        Vector2 at = target.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        var script = new InputScript(World.Input).Tap(at);
        // Each piece of input is followed by a frame, so the game has handled the whole tap when
        // this returns. Time passes meanwhile, also for an ad on screen.
        while (!script.IsDone)
        {
            script.Advance();
            Step();
        }
    }

    /// <summary>
    /// Gives null for an object that is missing and for one that is there but inactive, so a test
    /// can use it to ask what the player sees.
    /// </summary>
    public GameObject? FindInOverlay(string name)
    {
        var root = Network.View.Canvas.GameObject;
        return Find(root.Transform, name);
    }

    /// <summary>Every active object of the ads overlay with this name, in hierarchy order.</summary>
    public List<GameObject> FindAllInOverlay(string name)
    {
        var found = new List<GameObject>();
        CollectAll(Network.View.Canvas.GameObject.Transform, name, found);
        return found;
    }

    public List<StoredEvent> Recorded(string? service = null)
    {
        // Events may still wait in memory; without the flush the reader would miss the latest ones
        // in the file.
        Services.Flush();
        return EventReader.Read(Services.Events.Path, service).ToList();
    }

    public void Dispose()
    {
        // The roots are copied first because destroying them can change the collection. The frame
        // after it lets the destruction take effect while the services still exist. It calls
        // World.Step directly, so a collected failure does not throw out of Dispose and hide the
        // test's own result.
        foreach (var root in World.Scenes.Persistent.Roots.ToArray())
        {
            World.Destroy(root);
        }
        World.Step(Frame);
        Services.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Searches depth first and returns the first active match: a match deep under the first child
    /// wins over the second child itself.
    /// </summary>
    private static GameObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.ActiveInHierarchy)
            {
                return child.GameObject;
            }
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectAll(Transform t, string name, List<GameObject> found)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // Nothing below an inactive object is active in the hierarchy, so the whole branch can
            // be passed over.
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            if (child.GameObject.Name == name)
            {
                found.Add(child.GameObject);
            }
            CollectAll(child, name, found);
        }
    }

    private sealed class GameFrames : Component
    {
        public int Frames { get; private set; }

        /// <summary>
        /// Runs once for each frame the game plays, so the count stands still while an ad suspends
        /// the world.
        /// </summary>
        protected override void Update() => Frames++;
    }
}
