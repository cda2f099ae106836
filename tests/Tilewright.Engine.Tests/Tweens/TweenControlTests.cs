/*
 * Covers what can be done to a tween from outside: completing, killing, pausing, delaying,
 * looping, linking, and destroying its target. Each test builds a TweenFixture, starts tweens,
 * steps whole frames and then compares positions, callback counts and IsActive. Tests of failing
 * callbacks also take the logged errors and check that the other tweens carry on. Later tests fix
 * the place of tweens within a frame, between Update and LateUpdate, and the growth of the pool
 * while it is being walked. The small components at the end act from inside the frame loop, where
 * a test body cannot.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

public class TweenControlTests
{
    /// <summary>
    /// Exact in binary, so 16 frames make one second and a tween of 0.25 s ends on its fourth
    /// frame.
    /// </summary>
    private const float Dt = 0.0625f;
    private static readonly Vector3 End = new(1f, 0f, 0f);

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    [InlineData(false, 5)]
    public void Complete_now_jumps_to_the_end_value_with_or_without_the_callback(bool withCallbacks, int framesBefore)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0, updates = 0;
        var tween = obj.Transform.LocalMoveTo(End, 1f).OnComplete(() => completions++).OnUpdate(() => updates++);
        f.Step(Dt, framesBefore);

        tween.Complete(withCallbacks);

        Assert.Equal(End, obj.Transform.LocalPosition);
        Assert.Equal(withCallbacks ? 1 : 0, completions);
        Assert.False(tween.IsActive);
        f.Step(Dt, 4);
        // OnUpdate ran once for each frame before the completion; neither Complete nor the frames
        // after it add a call.
        Assert.Equal(framesBefore, updates);
        Assert.Equal(withCallbacks ? 1 : 0, completions);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_completes_first(bool complete)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        var tween = obj.Transform.LocalMoveTo(End, 1f).OnComplete(() => completions++);
        f.Step(Dt, 4);
        var at = obj.Transform.LocalPosition;

        tween.Kill(complete);
        f.Step(Dt, 4);

        // Without completing, the object stays where the fourth frame left it; with it, the kill
        // first jumps to the end and raises the callback once.
        Assert.Equal(complete ? End : at, obj.Transform.LocalPosition);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("ui element's object")]
    [InlineData("in an update before the tween point")]
    [InlineData("after a delay")]
    public void A_tween_whose_target_is_destroyed_stops_silently(string how)
    {
        using var f = new TweenFixture();
        var parent = f.Create("parent");
        var obj = f.Create("target", parent);
        int callbacks = 0;
        // The UI case tweens a component's value instead of the transform, and must still end with
        // the object that carries the component.
        var tween = how == "ui element's object"
            ? obj.AddComponent<FakeRect>().AnchorPosTo(Vector2.One, 1f)
            : obj.Transform.LocalMoveTo(End, 1f);
        tween.OnComplete(() => callbacks++);
        f.Step(Dt, 2);
        var before = obj.Transform.LocalPosition;
        // Added only after the first frames, so that updates of the living tween do not count as
        // callbacks after the destroy.
        tween.OnUpdate(() => callbacks++);

        switch (how)
        {
            case "parent":
                f.World.Destroy(parent);
                break;
            case "in an update before the tween point":
                var destroyer = f.Create("destroyer").AddComponent<Destroyer>();
                destroyer.Target = obj;
                f.Step(Dt); // starts the destroyer; the destroy is requested in the next frame's Update
                // The frame that starts the destroyer still moves the living tween, so the count
                // and the position are taken afresh.
                callbacks = 0;
                before = obj.Transform.LocalPosition;
                break;
            case "after a delay":
                f.World.Destroy(obj, 0.125f);
                f.Step(Dt, 2); // alive and tweened until the end of the frame its delay runs out
                // Confirms that the delayed destroy has really happened; otherwise the checks
                // below would be judging a living tween.
                Assert.True(obj.IsDestroyed);
                callbacks = 0;
                before = obj.Transform.LocalPosition;
                break;
            default:
                // Serves both the plain object and the UI element case.
                f.World.Destroy(obj);
                break;
        }
        f.Step(Dt, 20);

        Assert.Equal(0, callbacks);
        Assert.False(tween.IsActive);
        Assert.Equal(before, obj.Transform.LocalPosition);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void A_plain_tween_reports_inactive_once_its_target_is_being_destroyed_and_ends_with_it()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        var tween = obj.Transform.LocalMoveTo(End, 0.25f).OnComplete(() => completions++);
        // An unrelated tween of the same length, to show that removing its neighbour does not
        // disturb it.
        var other = f.Create("other").Transform.LocalMoveTo(End, 0.25f);
        f.Step(Dt, 2);

        f.World.Destroy(obj);
        // The handle must turn inactive as soon as the destroy is requested, though the object
        // itself goes only at the end of the next frame.
        Assert.False(tween.IsActive);
        f.Step(Dt); // the destroy is carried out at the end of this frame
        var last = obj.Transform.LocalPosition;
        f.Step(Dt, 6);

        Assert.Equal(last, obj.Transform.LocalPosition);
        Assert.Equal(0, completions);
        Assert.False(other.IsActive);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        using var f = new TweenFixture();
        var a = f.Create("a");
        var b = f.Create("b");
        // Runs for exactly two frames, so the steps below end it and free its slot for the next
        // tween.
        var stale = a.Transform.LocalMoveTo(End, 0.125f);
        f.Step(Dt, 2);
        Assert.False(stale.IsActive);
        int fresh = 0, hijacked = 0;
        var current = b.Transform.LocalMoveTo(End, 0.25f).OnComplete(() => fresh++);

        // Each call here would leave a mark on the new tween if it got through: another ease,
        // endless loops, a pause. The checks below look for these.
        stale.OnComplete(() => hijacked++).SetEase(Ease.InBounce).SetLoops(-1).Pause();
        stale.Kill();
        stale.Complete();

        // The two handles must differ even though they refer to the same slot.
        Assert.NotEqual(stale, current);
        Assert.True(current.IsPlaying);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        f.Step(Dt, 2);
        // Still the default OutQuad at half time, so the stale SetEase had no effect.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), b.Transform.LocalPosition.X, 5);
        f.Step(Dt, 2);
        Assert.Equal((1, 0), (fresh, hijacked));
        Assert.False(Tween.None.IsActive);
        // Must pass quietly, as with a stale handle.
        Tween.None.Kill();
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        obj.Transform.LocalMoveTo(new Vector3(2f, 0f, 0f), 0.25f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        f.Step(Dt, 4);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        // The move then runs from 1 to 2 and stands at 1.5 half way. Had the start been read at
        // creation, it would run from 0 and stand at 1.
        obj.Transform.LocalPosition = new Vector3(1f, 0f, 0f); // moved during the delay
        f.Step(Dt, 4);
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
        f.Step(Dt, 2);
        Assert.Equal(1.5f, obj.Transform.LocalPosition.X, 5);
        Assert.Equal(0, completions);
        f.Step(Dt, 2);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// A loop lasts four frames. With Restart, frame 5 is a quarter into the second loop, so X is
    /// 0.25. With Yoyo, frame 6 is half way back. An even number of Yoyo loops ends at the start
    /// and an odd number at the target.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 5, 0.25f, 12, 1f)]
    [InlineData(2, LoopType.Yoyo, 6, 0.5f, 8, 0f)]
    [InlineData(3, LoopType.Yoyo, 6, 0.5f, 12, 1f)]
    public void Loops_replay_and_complete_after_the_last(int loops, LoopType type, int probeFrame, float probeX, int endFrame, float endX)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        var tween = obj.Transform.LocalMoveTo(End, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        f.Step(Dt, probeFrame);
        Assert.Equal(probeX, obj.Transform.LocalPosition.X, 5);
        // Stops one frame before the end, to show that the tween is still active there and
        // finishes with the very next step.
        f.Step(Dt, endFrame - probeFrame - 1);
        Assert.True(tween.IsActive);
        f.Step(Dt);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(endX, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        var tween = obj.Transform.LocalRotateTo(new Vector3(0f, 0f, 360f), 0.5f, RotateMode.WholeTurns).SetLoops(-1).OnComplete(() => completions++);
        // 12.5 s, or 25 loops of half a second, none of which may count as a completion.
        f.Step(Dt, 200);
        Assert.True(tween.IsActive);
        tween.Kill();
        Assert.Equal(0, completions);
        Assert.Equal(0, f.Tweens.Count);
    }

    /// <summary>
    /// With the time scale at zero the ten frames still give the unscaled tween 0.625 s, enough for
    /// its 0.5 s move, while the scaled one gets none and stays at its start.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void A_stopped_game_clock_holds_scaled_tweens_but_not_unscaled_ones(bool unscaled, float expectedX)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var tween = obj.Transform.LocalMoveTo(End, 0.5f).SetUpdate(unscaled);
        f.World.Time.TimeScale = 0f;
        f.Step(Dt, 10);
        Assert.Equal(expectedX, obj.Transform.LocalPosition.X);
        Assert.Equal(!unscaled, tween.IsActive);
        f.World.Time.TimeScale = 1f;
        // Eight frames are exactly the 0.5 s the held tween still needs, since the stopped frames
        // did not count.
        f.Step(Dt, 8);
        Assert.Equal(End, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var tween = obj.Transform.LocalMoveTo(End, 0.25f);
        f.Step(Dt);
        var at = obj.Transform.LocalPosition;
        tween.Pause();
        f.Step(Dt, 10);
        Assert.Equal(at, obj.Transform.LocalPosition);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // Three frames and the one before the pause make up the 0.25 s, so the ten paused frames
        // must not count.
        f.Step(Dt, 3);
        Assert.Equal(End, obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_carry_on()
    {
        using var f = new TweenFixture();
        var a = f.Create("a");
        var b = f.Create("b");
        int otherCompleted = 0;
        a.Transform.LocalMoveTo(End, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.Transform.LocalMoveTo(End, 0.125f).OnComplete(() => otherCompleted++);
        var later = b.Transform.ScaleTo(2f, 0.25f);

        f.World.Step(Dt);
        f.World.Step(Dt);
        var errors = f.TakeErrors();

        Assert.Single(errors);
        Assert.Contains("OnComplete", errors[0]);
        Assert.Contains("boom", errors[0]);
        Assert.Equal(1, otherCompleted);
        // The exception in the callback does not cost the tween its final position.
        Assert.Equal(End, a.Transform.LocalPosition);
        f.Step(Dt, 2);
        Assert.False(later.IsActive);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
    }

    [Fact]
    public void A_throwing_component_callback_raises_the_hook_failure_event()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var thrower = obj.AddComponent<Thrower>();
        // A method group, so the delegate's Target is the component itself, and the failure can be
        // traced back to it.
        obj.Transform.LocalMoveTo(End, 0.0625f).OnComplete(thrower.Fail);
        f.World.Step(Dt);
        Assert.Single(f.HookFailures);
        Assert.Single(f.TakeErrors());
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_its_tween_stops()
    {
        using var f = new TweenFixture();
        int calls = 0;
        var tween = f.Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("bad setter"); }, 1f, 1f);
        f.World.Step(Dt);
        // A second frame, in which a tween that was still alive would call the setter and log
        // again.
        f.World.Step(Dt);
        Assert.Single(f.TakeErrors());
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_everything_on_that_target_only()
    {
        using var f = new TweenFixture();
        var obj = f.Create("obj");
        var other = f.Create("other");
        var rect = obj.AddComponent<FakeRect>();
        var move = obj.Transform.LocalMoveTo(End, 1f);
        var slide = rect.AnchorPosYTo(-75f, 1f);
        var inSequence = obj.Transform.ScaleTo(2f, 1f);
        var seq = f.Tweens.CreateSequence().Append(other.Transform.ScaleTo(3f, 0.5f)).Append(inSequence);
        float counter = 0f;
        var linked = f.Tweens.To(() => counter, v => counter = v, 10f, 1f).SetLink(obj);
        var untouched = other.Transform.LocalMoveTo(End, 1f);

        // A component as target matches only the tweens made on it, not those on the object's
        // transform.
        Assert.Equal(1, f.Tweens.Kill(rect));
        Assert.False(slide.IsActive);
        Assert.True(move.IsActive);

        // Counts the move, the linked counter and the sequence. The sequence is one entry although
        // only its second step concerns this object, and it goes as a whole.
        Assert.Equal(3, f.Tweens.Kill(obj));
        Assert.False(move.IsActive);
        Assert.False(seq.IsActive);
        Assert.False(linked.IsActive);
        Assert.True(untouched.IsActive);
        Assert.Equal(0, f.Tweens.Kill(obj));
    }

    [Fact]
    public void Kill_by_target_can_complete_the_tweens_first()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        obj.Transform.LocalMoveTo(End, 1f).OnComplete(() => completions++);
        obj.Transform.ScaleTo(2f, 1f).OnComplete(() => completions++);
        // Given the transform, Kill finds both of its tweens, and each one jumps to its end and
        // raises its callback before it goes.
        Assert.Equal(2, f.Tweens.Kill(obj.Transform, complete: true));
        Assert.Equal(2, completions);
        Assert.Equal(End, obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Tweens_apply_after_update_and_before_late_update()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var probe = obj.AddComponent<Probe>();
        f.Step(Dt); // the probe starts
        // Two frames long and linear, so the first step gives 0.5. Update in that frame must still
        // see 0 and LateUpdate the new value.
        obj.Transform.LocalMoveTo(End, 0.125f).SetEase(Ease.Linear);
        f.Step(Dt);
        Assert.Equal(0f, probe.SeenInUpdate);
        Assert.Equal(0.5f, probe.SeenInLateUpdate);
    }

    [Fact]
    public void Tweens_started_by_callbacks_run_from_the_next_frame()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalMoveTo(End, 0.0625f).OnComplete(() => obj.Transform.LocalMoveTo(Vector3.Zero, 0.125f).SetEase(Ease.Linear));
        f.Step(Dt);
        Assert.Equal(End, obj.Transform.LocalPosition);
        f.Step(Dt);
        // The second move has had one of its two frames. Had it also run in the frame that started
        // it, X would already be 0.
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Delayed_call_fires_once_unless_its_linked_object_is_gone()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int fired = 0, linkedFired = 0;
        f.Tweens.DelayedCall(0.25f, () => fired++);
        f.Tweens.DelayedCall(0.25f, () => linkedFired++).SetLink(obj);
        // Three frames are 0.1875 s, just short of the delay, so the linked object is gone before
        // its call falls due.
        f.Step(Dt, 3);
        Assert.Equal(0, fired);
        f.World.Destroy(obj);
        f.Step(Dt, 6);
        Assert.Equal((1, 0), (fired, linkedFired));
    }

    [Fact]
    public void The_pool_grows_while_tweens_run_and_callbacks_start_new_ones()
    {
        using var f = new TweenFixture();
        var objects = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            objects.Add(f.Create($"o{i}"));
        }
        int completions = 0;
        // Ends in the first frame, while the 299 scale tweens still have a frame to run. Its
        // callback then adds 300 jumps at once.
        objects[0].Transform.LocalMoveTo(End, 0.0625f).OnComplete(() =>
        {
            // Grows the records while the frame loop is walking them.
            foreach (var o in objects)
            {
                o.Transform.LocalJumpTo(new Vector3(0f, 0f, 5f), 1f, 1, 0.25f).OnComplete(() => completions++);
            }
        });
        for (int i = 1; i < 300; i++)
        {
            objects[i].Transform.ScaleTo(2f, 0.125f);
        }
        f.Step(Dt, 8);
        Assert.Equal(300, completions);
        Assert.All(objects, o => Assert.Equal(new Vector3(0f, 0f, 5f), o.Transform.LocalPosition));
        // The first object has no scale tween, so it is skipped. Jumps and scales have different
        // end values, so records mixed up during growth would show here or in the check above.
        Assert.All(objects.Skip(1), o => Assert.Equal(new Vector3(2f), o.Transform.LocalScale));
        Assert.Equal(0, f.Tweens.Count);
    }

    private sealed class Destroyer : Component
    {
        public GameObject? Target { get; set; }

        /// <summary>
        /// Runs ahead of the tweens in the frame, so the target is already being destroyed when its
        /// tween would be stepped. Later frames repeat the request.
        /// </summary>
        protected override void Update() => World.Destroy(Target);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// An instance method of a component, needed because the test is about a callback that
        /// belongs to one.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("component callback failed");
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Starts at -1, a value the move never gives, so a hook that did not run cannot pass for a
        /// position.
        /// </summary>
        public float SeenInUpdate { get; private set; } = -1f;

        public float SeenInLateUpdate { get; private set; } = -1f;

        protected override void Update() => SeenInUpdate = Transform.LocalPosition.X;

        protected override void LateUpdate() => SeenInLateUpdate = Transform.LocalPosition.X;
    }
}
