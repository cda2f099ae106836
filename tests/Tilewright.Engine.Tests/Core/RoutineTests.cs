
/*
 * Checks how routines started by a component wait, nest, stop, fail and give back their slots.
 * RoutineTests runs small iterators on a Host in a loaded scene, advances frames and reads the log
 * they write; RoutineCleanupTests looks at the finally blocks of routines that are stopped early.
 * StartRoutine runs an iterator up to its first yield at once, so "begin" entries exist before a
 * frame has passed. Slots are reused, so a handle has to tell its own routine from a later one in
 * the same slot.
 */
namespace Tilewright.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static (WorldFixture F, Host Host) Setup()
    {
        var f = new WorldFixture();
        Host? host = null;
        f.Load("S", w => host = w.CreateObject("host").AddComponent<Host>());
        return (f, host!);
    }

    /// <summary>
    /// Logs once before and once after a single wait, so a missing ":end" means that the routine is
    /// still waiting or was stopped.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> log, string name, Wait wait)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    /// <summary>(how the routine ends) a finished or stopped routine's slot lets go of its owner, so a replaced scene can be collected.</summary>
    [Theory]
    [InlineData("runs to its end")]
    [InlineData("stopped by its handle")]
    [InlineData("stopped from inside its own step")]
    public void AFreeSlot_KeepsNoOwner_SoAReplacedSceneCanBeCollected(string ending)
    {
        var f = new WorldFixture();
        // The host lives only in locals of a method that is not inlined, so no variable of this
        // one can keep it alive during the collection below.
        var owner = StartAndEnd(f, ending);
        f.Load("Next", _ => { });
        f.Step(0.02f, frames: 2);
        // The second collection picks up objects that only became free once their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(owner.IsAlive, $"a routine that {ending} still holds its owner");
    }

    // Nothing here may capture the host in a closure the world keeps (a scene's build delegate).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StartAndEnd(WorldFixture f, string ending)
    {
        // A static lambda cannot capture, so the host is looked up afterwards instead of being
        // handed out by the builder.
        f.Load("S", static w => w.CreateObject("host").AddComponent<Host>());
        var host = f.World.FindObjectOfType<Host>()!;
        // The routine needs its own handle, which exists only once StartRoutine has returned. An
        // iterator cannot take a ref parameter, so the box carries the value in later.
        var handle = new System.Runtime.CompilerServices.StrongBox<RoutineHandle>();
        // The routine to be stopped by its handle waits 10 s, far longer than the frames stepped
        // here, so only the stop can end it.
        handle.Value = host.StartRoutine(ending == "stopped by its handle" ? Record([], "r", Wait.Seconds(10f)) : Ending(host, handle, ending));
        if (ending == "stopped by its handle")
        {
            host.StopRoutine(handle.Value);
        }
        f.Step(0.02f, frames: 3);
        return new WeakReference(host);
    }

    private static IEnumerator<Wait> Ending(Host host, System.Runtime.CompilerServices.StrongBox<RoutineHandle> handle, string ending)
    {
        // Puts the rest off to the next frame, by which time the caller has stored the handle in
        // the box.
        yield return Wait.Frame;
        if (ending == "stopped from inside its own step")
        {
            host.StopRoutine(handle.Value);
            // A stop from inside does not interrupt the running step. It goes on to this yield and
            // is not resumed after it.
            yield return Wait.Frame;
        }
    }

    [Fact]
    public void GameClockStopped_HoldsScaledWaits_ButNotUnscaledOnes()
    {
        var (f, host) = Setup();
        var log = new List<string>();
        f.World.Time.TimeScale = 0f;
        host.StartRoutine(Record(log, "scaled", Wait.Seconds(0.1f)));
        host.StartRoutine(Record(log, "unscaled", Wait.Unscaled(0.1f)));
        // Ten frames make 0.5 s of unscaled time, well past the 0.1 s wait, while game time stands
        // still.
        f.Step(0.05f, frames: 10);
        Assert.Equal(["scaled:begin", "unscaled:begin", "unscaled:end"], log);

        f.World.Time.TimeScale = 1f;
        f.Step(0.05f, frames: 2);
        Assert.Equal("scaled:end", log[^1]);
    }

    [Theory]
    [InlineData(0.2f, 0.05f, 4)]
    [InlineData(0.2f, 0.1f, 2)]
    [InlineData(0f, 0.05f, 1)]
    [InlineData(1f / 60f, 1f / 60f, 1)]
    public void ScaledWait_ResumesInTheFrameItsTimeIsUp(float wait, float frame, int framesToEnd)
    {
        var (f, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, "r", Wait.Seconds(wait)));
        // Steps one frame less than needed, which is none at all in the one-frame rows. A wait of
        // 0 s still takes one frame and does not resume inside StartRoutine.
        f.Step(frame, frames: framesToEnd - 1);
        Assert.DoesNotContain("r:end", log);
        f.Step(frame);
        Assert.Contains("r:end", log);
    }

    [Fact]
    public void FrameWait_ResumesNextFrame_AndNestedRoutinesReturnToTheOuter()
    {
        var (f, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Outer(log));
        Assert.Equal(["outer:begin", "inner:begin"], log);
        f.Step();
        // The outer routine goes on in the same frame in which the inner one ends; nesting costs
        // no extra frame.
        Assert.Equal(["outer:begin", "inner:begin", "inner:end", "outer:end"], log);

        static IEnumerator<Wait> Outer(List<string> log)
        {
            log.Add("outer:begin");
            yield return Wait.For(Record(log, "inner", Wait.Frame));
            log.Add("outer:end");
        }
    }

    [Fact]
    public void StaleHandle_CannotStopAnotherRoutine()
    {
        var (f, host) = Setup();
        var log = new List<string>();
        var first = host.StartRoutine(Record(log, "first", Wait.Frame));
        f.Step();
        Assert.False(f.World.Routines.IsRunning(first));

        var second = host.StartRoutine(Record(log, "second", Wait.Seconds(0.05f)));
        Assert.Equal(first.Slot, second.Slot); // the slot was reused
        // The old handle names the same slot as the second routine, but stopping it must have no
        // effect.
        host.StopRoutine(first);
        Assert.True(f.World.Routines.IsRunning(second));
        f.Step(0.05f);
        Assert.Contains("second:end", log);
    }

    [Fact]
    public void RoutinesEnd_WhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var (f, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, "r", Wait.Frame));
        host.GameObject.SetActive(false);
        // Deactivation ends the routine for good. Switching the object on again before the next
        // frame does not bring it back.
        host.GameObject.SetActive(true);
        f.Step();
        Assert.DoesNotContain("r:end", log);
        Assert.Equal(0, f.World.Routines.Count);
    }

    // Routines waiting alike resume in slot order: reserving slots ahead must not change which
    // routine a slot goes to, with slots freed earlier still waiting to be reused.
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void ReservedSlots_ResumeRoutinesInTheOrderOfUnreservedOnes(int reserved)
    {
        Assert.Equal(EndOrder(reserve: null), EndOrder(reserve: reserved));

        static List<string> EndOrder(int? reserve)
        {
            var (f, host) = Setup();
            var log = new List<string>();
            // These three finish and leave three free slots. The six routines below then need the
            // freed slots and three more, and the reserved counts 2 and 6 lie on either side of
            // three.
            for (int i = 0; i < 3; i++)
            {
                host.StartRoutine(Record([], "early", Wait.Frame));
            }
            f.Step(frames: 2);
            if (reserve is { } count)
            {
                f.World.Routines.Reserve(count);
            }
            for (int i = 0; i < 6; i++)
            {
                // Equal waits come due in the same frame, so the order of the ":end" entries shows
                // which slot each routine was given.
                host.StartRoutine(Record(log, "r" + i, Wait.Seconds(0.1f)));
            }
            f.Step(frames: 10);
            Assert.Equal(0, f.World.Routines.Count);
            return log;
        }
    }

    [Fact]
    public void ExceptionInsideARoutine_ReachesHookFailed()
    {
        var (f, host) = Setup();
        f.ExpectFailures = true;
        host.StartRoutine(Throwing());
        f.Step();
        // The exception is reported once, and the routine that threw is removed rather than
        // resumed.
        Assert.Single(f.Failures);
        Assert.Equal(0, f.World.Routines.Count);

        static IEnumerator<Wait> Throwing()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("inside");
        }
    }
}

public class RoutineCleanupTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Yields twice inside try. If onStep is given, the second step stops the routine whose handle
    /// it returns. The ":end" entry appears only if the routine runs through, the ":finally" entry
    /// also when it is stopped.
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> log, string name, Func<Component, RoutineHandle>? onStep = null, Component? host = null)
    {
        try
        {
            log.Add(name + ":begin");
            yield return Wait.Frame;
            if (onStep is not null)
            {
                host!.StopRoutine(onStep(host));
            }
            yield return Wait.Frame;
            log.Add(name + ":end");
        }
        finally
        {
            log.Add(name + ":finally");
        }
    }

    private static IEnumerator<Wait> Outer(List<string> log)
    {
        try
        {
            yield return Wait.For(Guarded(log, "inner"));
        }
        finally
        {
            log.Add("outer:finally");
        }
    }

    public enum StopBy
    {
        Handle,
        Deactivation,
        Destroy,
    }

    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.Deactivation)]
    [InlineData(StopBy.Destroy)]
    public void StoppedRoutines_RunTheirFinallyBlocks_InnermostFirst(StopBy how)
    {
        var f = new WorldFixture();
        Host? host = null;
        f.Load("S", w => host = w.CreateObject("host").AddComponent<Host>());
        var log = new List<string>();
        var handle = host!.StartRoutine(Outer(log));
        switch (how)
        {
            case StopBy.Handle:
                host.StopRoutine(handle);
                break;
            case StopBy.Deactivation:
                host.GameObject.SetActive(false);
                break;
            default:
                // Destroy is deferred to the end of the frame, so this case needs a step. The
                // other two must have run the finally blocks by the time their call returns.
                f.World.Destroy(host.GameObject);
                f.Step();
                break;
        }
        Assert.Equal(["inner:begin", "inner:finally", "outer:finally"], log);
    }

    [Fact]
    public void ARoutineStoppedFromItsOwnStep_RunsItsFinallyOnceThatStepReturns()
    {
        var f = new WorldFixture();
        Host? host = null;
        f.Load("S", w => host = w.CreateObject("host").AddComponent<Host>());
        var log = new List<string>();
        RoutineHandle self = default;
        // The lambda reads self only in the second step. StartRoutine runs the first one before
        // the assignment, when self is still the default handle.
        self = host!.StartRoutine(Guarded(log, "r", _ => self, host));
        f.Step();
        Assert.Equal(["r:begin", "r:finally"], log);
        Assert.Equal(0, f.World.Routines.Count);
    }
}
