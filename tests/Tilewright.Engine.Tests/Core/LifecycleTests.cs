
/*
 * Checks the order in which a world runs component hooks, scene loads, destruction and copying, by
 * stepping a WorldFixture one frame at a time. Many tests give Probe components a shared journal,
 * clear it once the set-up is over, step, and compare the whole sequence, so that an extra or
 * missing hook fails as surely as a wrong order. Scenes come from delegates, or from the two
 * ISceneSource classes here, which build in pieces or throw half-way. Link and SpawnWhenCopied
 * hold the references that show how Instantiate maps a copy.
 */
namespace Tilewright.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal as "name.Hook".</summary>
    private sealed class Probe : Component
    {
        public List<string> journal = [];
        public string label = "";
        /// <summary>
        /// Runs after the Update entry is written, so whatever the action causes, such as the hooks
        /// of a spawned object, comes later in the journal.
        /// </summary>
        public Action<Probe>? onUpdate;

        protected override void Awake()
        {
            journal.Add(label + ".Awake");

        }

        protected override void OnEnable() => journal.Add(label + ".OnEnable");

        protected override void Start() => journal.Add(label + ".Start");

        protected override void FixedUpdate() => journal.Add(label + ".FixedUpdate");

        protected override void Update()
        {
            journal.Add(label + ".Update");
            onUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => journal.Add(label + ".LateUpdate");

        protected override void OnDisable() => journal.Add(label + ".OnDisable");

        protected override void OnDestroy() => journal.Add(label + ".OnDestroy");
    }

    /// <summary>
    /// Puts a probe on the given object, or on a new one named after the label. Hooks that run on
    /// activation already write to the right journal under the right name.
    /// </summary>
    private static Probe AddProbe(World world, string label, List<string> journal, GameObject? on = null)
    {
        var obj = on ?? world.CreateObject(label);
        // Kept so that a holder passed in switched off stays off;
        // InactiveObject_WaitsForCreation_UntilFirstActivated depends on it.
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false); // so the probe's creation step sees its label
        var p = obj.AddComponent<Probe>();
        p.label = label;
        p.journal = journal;
        // For an active object this is where Awake and OnEnable become due: at once in a running
        // world, but only after the builder has finished during a scene load.
        obj.SetActive(wasActive);
        return p;
    }

    [Fact]
    public void SceneLoad_RunsAllCreationSteps_ThenSceneLoaded_ThenStartsNextFrame()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        f.World.Scenes.SceneLoaded += s => journal.Add("SceneLoaded:" + s.Name);
        f.World.Scenes.Add(new DelegateScene("Level", w =>
        {
            AddProbe(w, "a", journal);
            AddProbe(w, "b", journal);
            // Written last in the builder, so its place ahead of "a.Awake" shows that no creation
            // step runs while the scene is still being built.
            journal.Add("built");
        }));
        f.World.Scenes.LoadScene("Level");
        f.Step(0.01f); // the load is carried out at the end of this frame
        Assert.Equal(
            ["built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "SceneLoaded:Level"],
            journal);

        journal.Clear();
        f.Step(0.02f); // exactly one physics step
        // Each hook runs on both probes before the next hook begins, and within a hook the probe
        // added first goes first.
        Assert.Equal(
            ["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            journal);
    }

    [Fact]
    public void LoadPendingNow_BuildsTheSceneBeforeAnyFrame_AndItStartsInTheFirst()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        f.World.Scenes.SceneLoaded += s => journal.Add("SceneLoaded:" + s.Name);
        f.World.Scenes.Add(new DelegateScene("Level", w => AddProbe(w, "a", journal)));
        f.World.Scenes.LoadScene("Level");
        f.World.Scenes.LoadPendingNow();
        // The load is complete without a single Step, yet Start is missing: it belongs to the
        // first frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "SceneLoaded:Level"], journal);
        Assert.Equal("Level", f.World.Scenes.ActiveSceneName);
        Assert.False(f.World.Scenes.IsLoading);

        journal.Clear();
        f.World.Scenes.LoadPendingNow(); // nothing requested: nothing happens
        f.Step(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_IsCreatedAtOnce_AndStartsNextFrame()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        Probe? spawned = null;
        f.Load("S", w =>
        {
            var spawner = AddProbe(w, "spawner", journal);
            spawner.onUpdate = p =>
            {
                // Spawns only once; without the check each later Update would add another child
                // and the second frame's journal would not match.
                if (spawned is null)
                {
                    spawned = AddProbe(p.World, "child", journal);
                }
            };
            // Kept off so that no Update can spawn the child before the test is ready to watch for
            // it.
            spawner.Enabled = false;
        });
        journal.Clear();
        f.Step(0.01f);
        Assert.Empty(journal);
        ((Probe)f.World.Find("spawner")!.Components[0]).Enabled = true;
        // Drops the OnEnable entry that enabling has just written, which is why the list below
        // opens with Start.
        journal.Clear();
        f.Step(0.01f);
        // The child gets Awake and OnEnable in the middle of the spawner's Update, but no
        // LateUpdate in this frame, as it has not started yet.
        Assert.Equal(["spawner.Start", "spawner.Update", "child.Awake", "child.OnEnable", "spawner.LateUpdate"], journal);
        journal.Clear();
        f.Step(0.01f);
        // The short frames may or may not add up to a physics step here, so FixedUpdate entries
        // are left out of the comparison.
        Assert.Equal(
            ["child.Start", "spawner.Update", "child.Update", "spawner.LateUpdate", "child.LateUpdate"],
            journal.Where(s => !s.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void InactiveObject_WaitsForCreation_UntilFirstActivated()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        GameObject? holder = null;
        f.Load("S", w =>
        {
            holder = w.CreateObject("holder");
            holder.SetActive(false);
            // AddProbe leaves the holder switched off, so the probe has no Awake even after the
            // scene has loaded.
            AddProbe(w, "p", journal, holder);
        });
        f.Step(frames: 3);
        Assert.Empty(journal);

        holder!.SetActive(true);
        // Activation outside a frame runs Awake and OnEnable before SetActive returns; Start waits
        // for the next Step.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        f.Step(0.01f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        holder.SetActive(false);
        f.Step(0.02f);
        // The frame is long enough for a physics step in the other tests, so the lone OnDisable
        // shows that FixedUpdate stops as well as Update.
        Assert.Equal(["p.OnDisable"], journal);
    }

    [Fact]
    public void ChildOfInactiveParent_GetsNoSteps_AndDisabledComponentStartsWhenEnabled()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        Probe? disabled = null;
        GameObject? parent = null;
        f.Load("S", w =>
        {
            parent = w.CreateObject("parent");
            var child = w.CreateObject("child", parent);
            AddProbe(w, "c", journal, child);
            // Only the parent is switched off. The child's own flag is untouched, and it is held
            // back through the hierarchy alone.
            parent.SetActive(false);
            disabled = AddProbe(w, "d", journal);
            // A disabled component on an active object differs from an inactive object: it still
            // gets Awake, while OnEnable and Start wait until it is enabled.
            disabled.Enabled = false;
        });
        Assert.Equal(["d.Awake"], journal);
        f.Step(0.01f, frames: 2);
        Assert.Equal(["d.Awake"], journal);

        journal.Clear();
        disabled!.Enabled = true;
        f.Step(0.02f);
        Assert.Equal(["d.OnEnable", "d.Start", "d.FixedUpdate", "d.Update", "d.LateUpdate"], journal);
        Assert.False(parent!.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ExceptionInOneHook_IsLoggedWithTheComponentName_AndTheFrameGoesOn()
    {
        var f = new WorldFixture { ExpectFailures = true };
        var journal = new List<string>();
        f.Load("S", w =>
        {
            var bad = AddProbe(w, "bad", journal);
            // The throwing probe is added first, so "good" gets its Update only if the exception
            // is caught around the single hook.
            bad.onUpdate = _ => throw new InvalidOperationException("boom");
            AddProbe(w, "good", journal);
        });
        journal.Clear();
        f.Step(0.01f, frames: 2);
        // Two frames give two of everything, including the failures. The failing component is not
        // switched off: it still gets LateUpdate, and its Update is tried again in the second
        // frame.
        Assert.Equal(2, journal.Count(s => s == "good.Update"));
        Assert.Equal(2, journal.Count(s => s == "good.LateUpdate"));
        Assert.Equal(2, journal.Count(s => s == "bad.LateUpdate"));
        Assert.Equal(2, f.Failures.Count);
        Assert.Contains(f.Log.Lines, l => l.Level == "error" && l.Text.Contains("Probe on 'bad' during Update", StringComparison.Ordinal) && l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_AndDelayedDestroyCountsGameTime()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        Probe? now = null, later = null;
        f.Load("S", w =>
        {
            now = AddProbe(w, "now", journal);
            later = AddProbe(w, "later", journal);
        });
        // Gets Start out of the way, so that the journal below holds one ordinary frame.
        f.Step(0.01f);
        journal.Clear();

        // The probe destroys its own object from inside its Update, while the world is still going
        // through the components.
        now!.onUpdate = p => p.World.Destroy(p.GameObject);
        f.World.Destroy(later!.GameObject, 0.05f);
        f.Step(0.01f);
        // "now" has no LateUpdate after asking to be destroyed, yet its OnDisable and OnDestroy
        // wait until the others have finished the frame.
        Assert.Equal(["now.Update", "later.Update", "later.LateUpdate", "now.OnDisable", "now.OnDestroy"], journal);
        Assert.True(now.GameObject.IsDestroyed);
        Assert.Null(f.World.Resolve(now.GameObject.Handle));

        // With the frame above this makes 4 x 0.01 = 0.04 seconds, short of the 0.05 delay. The
        // two frames after it reach 0.06, which keeps both checks clear of rounding at the exact
        // limit.
        f.Step(0.01f, frames: 3);
        Assert.False(later.GameObject.IsDestroyed);
        f.Step(0.01f, frames: 2);
        Assert.True(later.GameObject.IsDestroyed);
    }

    [Fact]
    public void SceneLoad_ReplacesObjects_ButKeepsThoseMarkedToSurvive()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        GameObject? keeper = null, temp = null;
        f.Load("First", w =>
        {
            keeper = w.CreateObject("keeper");
            keeper.Tag = "Keep";
            // Marks the object to outlive the scene that built it; "temp" is left unmarked for
            // contrast.
            w.DontDestroyOnLoad(keeper);
            temp = w.CreateObject("temp");
            temp.Tag = "Temp";
            AddProbe(w, "temp", journal, temp);
        });
        // The second scene builds nothing, so a tagged object found afterwards can only have come
        // from the first.
        f.Load("Second", _ => { });
        Assert.True(temp!.IsDestroyed);
        Assert.Contains("temp.OnDestroy", journal);
        Assert.Same(keeper, f.World.FindWithTag("Keep"));
        Assert.Null(f.World.FindWithTag("Temp"));
        Assert.Equal(1, f.World.Scenes.ActiveSceneIndex);
        Assert.Equal("Second", f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void AsyncLoad_ReportsProgress_WhileTheOldSceneRuns()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        f.Load("Loading", w => AddProbe(w, "loader", journal));
        f.World.Scenes.Add(new ChunkedScene());
        // Scenes are numbered from zero in the order they were added: "Loading" is 0 and the
        // chunked scene is 1.
        var load = f.World.Scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        while (!load.IsDone)
        {
            f.Step();
            seen.Add(load.Progress);
            // Ends the loop with a clear message if the load gets stuck, instead of hanging the
            // test run.
            Assert.True(seen.Count < 20, "load never finished");
        }
        // One chunk is built per frame, and the builder's own progress is scaled to 0.9: a yield
        // of 0.5 shows as 0.45. The last step to 1 comes only when the scene is activated, in the
        // fifth frame.
        Assert.Equal([0.9f * 0.25f, 0.9f * 0.5f, 0.9f * 0.75f, 0.9f, 1f], seen);
        Assert.True(journal.Count(s => s == "loader.Update") >= 4);
        Assert.Equal(4 * 10, f.World.Scenes.ActiveScene.Roots.Count);
    }

    [Fact]
    public void AsyncLoad_HeldFromActivation_WaitsBuilt_ThenActivatesAtTheNextLoadPoint()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        f.Load("Loading", w => AddProbe(w, "loader", journal));
        f.World.Scenes.Add(new ChunkedScene());
        var load = f.World.Scenes.LoadSceneAsync(1);
        // Set before the first Step, so the load cannot activate by itself once its chunks are
        // built.
        load.AllowActivation = false;
        // More frames than the four chunks need: the build is finished and progress rests at 0.9,
        // but the old scene stays active.
        f.Step(frames: 10);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal("Loading", f.World.Scenes.ActiveSceneName);
        int updates = journal.Count(s => s == "loader.Update");
        // One more frame must give exactly one more Update, so the old scene keeps running at its
        // normal rate while the new one waits.
        f.Step();
        Assert.Equal(updates + 1, journal.Count(s => s == "loader.Update"));

        load.AllowActivation = true;
        f.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Big", f.World.Scenes.ActiveSceneName);
        Assert.Equal(4 * 10, f.World.Scenes.ActiveScene.Roots.Count);
    }

    private sealed class ChunkedScene : ISceneSource
    {
        public string Name => "Big";

        public IEnumerable<float> Build(World world)
        {
            for (int chunk = 1; chunk <= 4; chunk++)
            {
                for (int i = 0; i < 10; i++)
                {
                    world.CreateObject($"piece{chunk}_{i}");
                }
                // Objects of a scene still being built are invisible to searches.
                Assert.Null(world.Find("piece1_0"));
                // Gives 0.25, 0.5, 0.75 and 1. Each yield hands control back to the loader, and
                // the next ten objects are made only when it resumes the iterator.
                yield return chunk / 4f;
            }
        }
    }

    [Fact]
    public void AComponentReenabledBeforeCompaction_StaysListedOnce()
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        Probe? target = null;
        f.Load("S", w =>
        {
            // The toggler writes to a list of its own, so the journal holds only the target's
            // entries.
            var toggler = AddProbe(w, "toggler", []);
            target = AddProbe(w, "t", journal);
            toggler.onUpdate = _ =>
            {
                // Off and on again within one Update pass, ahead of the target's own turn as the
                // toggler was added first. If enabling listed it a second time, the count below
                // would exceed one Update a frame.
                target!.Enabled = false;
                target.Enabled = true;
            };
        });
        f.Step();
        journal.Clear();
        f.Step(frames: 3);
        Assert.Equal(3, journal.Count(s => s == "t.Update"));

        target!.Enabled = false;
        f.Step(); // compaction drops it from the lists
        target.Enabled = true;
        journal.Clear();
        f.Step(frames: 2);
        // One call a frame from each hook: a component listed twice would give four instead of
        // two.
        Assert.Equal(2, journal.Count(s => s == "t.Update"));
        Assert.Equal(2, journal.Count(s => s == "t.LateUpdate"));
    }

    [Fact]
    public void AFailingEndOfFrameHandler_IsLogged_AndTheRequestedLoadStillHappens()
    {
        var f = new WorldFixture();
        f.Load("First", _ => { });
        f.World.Scenes.Add(new DelegateScene("Second", _ => { }));
        // The requested load is carried out at the end of the same frame, so an exception that
        // escaped from this handler would take the load with it.
        f.World.FrameEnded += () => throw new IOException("disk full");
        f.World.Scenes.LoadScene(1);
        f.Step();
        Assert.Equal("Second", f.World.Scenes.ActiveSceneName);
        Assert.Contains(f.Log.Lines, l => l.Level == "error" && l.Text.Contains("disk full", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneBuilderThatThrows_IsLoggedAndDropped_AndTheCurrentSceneRunsOn(bool async)
    {
        var f = new WorldFixture();
        var journal = new List<string>();
        f.Load("Current", w => AddProbe(w, "current", journal));
        var broken = new ThrowingScene();
        f.World.Scenes.Add(broken);
        var load = async ? f.World.Scenes.LoadSceneAsync(1) : null;
        if (!async)
        {
            f.World.Scenes.LoadScene(1);
        }
        // More than one frame, because an asynchronous build may stop at its first yield and throw
        // only when it is resumed.
        f.Step(frames: 3);

        Assert.False(f.World.Scenes.IsLoading);
        // A failed load is no longer pending, but it must not report itself as done either.
        // Without async there is no load object and the check passes by default.
        Assert.False(load?.IsDone ?? false);
        Assert.Equal("Current", f.World.Scenes.ActiveSceneName);
        Assert.NotNull(f.World.Find("current"));
        // The object made before the exception must not be left behind in the world.
        Assert.True(broken.Built!.IsDestroyed);
        Assert.Contains(f.Log.Lines, l => l.Level == "error" && l.Text.Contains("Scene 'Broken' failed to build", StringComparison.Ordinal));
        int updates = journal.Count(s => s == "current.Update");
        f.Step();
        Assert.Equal(updates + 1, journal.Count(s => s == "current.Update"));
    }

    /// <summary>
    /// Builds one object, yields, and only then throws, so that there is something half-built to
    /// clear away. Built keeps hold of it for the test, as the scene never becomes active.
    /// </summary>
    private sealed class ThrowingScene : ISceneSource
    {
        public GameObject? Built { get; private set; }

        public string Name => "Broken";

        public IEnumerable<float> Build(World world)
        {
            Built = world.CreateObject("half");
            yield return 0.5f;
            throw new InvalidOperationException("bad level");
        }
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheCopy_AndKeepsOutsideOnes()
    {
        var f = new WorldFixture();
        GameObject? template = null, outside = null;
        f.Load("S", w =>
        {
            outside = w.CreateObject("outside");
            template = w.CreateObject("template");
            var child = w.CreateObject("child", template);
            var link = template.AddComponent<Link>();
            // One reference leads into the template and one out of it, and the list mixes both, so
            // each kind is tried in a plain field and in a collection.
            link.target = child;
            link.other = outside;
            link.list = [child, outside];
        });
        var copy = f.World.Instantiate(template!);
        var copyLink = copy.GetComponent<Link>()!;
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyLink.target);
        Assert.Same(outside, copyLink.other);
        // The copy needs a list of its own: with a shared one, remapping its entries would change
        // the template too.
        Assert.NotSame(template!.GetComponent<Link>()!.list, copyLink.list);
        Assert.Same(copyLink.target, copyLink.list[0]);
        Assert.True(copyLink.awoken);
    }

    /// <summary>Copies made one after another, and one made while another is being copied, each remap only to their own objects.</summary>
    [Fact]
    public void Instantiate_FromInsideACopy_AndOneAfterAnother_KeepEachCopyToItself()
    {
        var f = new WorldFixture();
        GameObject? inner = null, outer = null;
        f.Load("S", w =>
        {
            var templates = w.CreateObject("templates");
            // With the parent off, the templates under it get no Awake or Update and serve only as
            // sources for copies.
            templates.SetActive(false);
            inner = w.CreateObject("inner", templates);
            inner.AddComponent<Link>().target = w.CreateObject("inner child", inner);
            outer = w.CreateObject("outer", templates);
            var spawner = outer.AddComponent<SpawnWhenCopied>();
            spawner.world = w;
            // The inner template lies outside "outer", so a copy of "outer" must keep this
            // reference as it is and can spawn from the same source.
            spawner.template = inner;
            var outerLink = outer.AddComponent<Link>();
            outerLink.target = w.CreateObject("outer child", outer);
            // Points at the template's own root, which must become the root of the copy and not
            // stay with the template.
            outerLink.other = outer;
        });

        var first = f.World.Instantiate(outer!);
        // A second copy of the same template shows whether mappings from the first are left over:
        // its links would then lead into the first copy.
        var second = f.World.Instantiate(outer!);

        foreach (var copy in new[] { first, second })
        {
            Assert.Same(copy.Transform.GetChild(0).GameObject, copy.GetComponent<Link>()!.target);
            Assert.Same(copy, copy.GetComponent<Link>()!.other);
            var spawned = copy.GetComponent<SpawnWhenCopied>()!.spawned!;
            Assert.NotSame(inner, spawned);
            // The nested copy was made while the outer one was in progress, so its link must lead
            // to its own child and not to the inner template's.
            Assert.Same(spawned.Transform.GetChild(0).GameObject, spawned.GetComponent<Link>()!.target);
        }
        Assert.NotSame(first.GetComponent<SpawnWhenCopied>()!.spawned, second.GetComponent<SpawnWhenCopied>()!.spawned);
    }

    /// <summary>Makes a copy of another template in the middle of being copied itself.</summary>
    private sealed class SpawnWhenCopied : Component
    {
        public World? world;
        public GameObject? template;
        public GameObject? spawned;

        /// <summary>
        /// Runs on the copy while Instantiate is still at work, so that call is entered a second
        /// time. It needs world and template to be copied over before this hook.
        /// </summary>
        protected override void OnCloned() => spawned = world!.Instantiate(template!);
    }

    private sealed class Link : Component
    {
        public GameObject? target;
        public GameObject? other;
        public List<GameObject> list = [];
        public bool awoken;

        /// <summary>
        /// Records what Awake finds: the result is false if target has not been filled in by then.
        /// </summary>
        protected override void Awake() => awoken = target is not null && target != other;
    }

    [Fact]
    public void StaleHandle_ResolvesToNull_EvenAfterItsSlotIsReused()
    {
        var f = new WorldFixture();
        f.Load("S", _ => { });
        var first = f.World.CreateObject("first");
        var handle = first.Handle;
        f.World.Destroy(first);
        // Destruction waits for the end of the frame; without this Step the slot would still be
        // taken and the next object would get another index.
        f.Step();
        var second = f.World.CreateObject("second");
        // Makes sure the slot really is reused. The old and new handles then share their index, so
        // Resolve must tell them apart by something more than the index.
        Assert.Equal(handle.Index, second.Handle.Index);
        Assert.Null(f.World.Resolve(handle));
        Assert.Same(second, f.World.Resolve(second.Handle));
    }
}
