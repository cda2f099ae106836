/*
 * Plays sequences in fixed frames and checks when their steps and callbacks run, and what is left
 * after completing, killing or destroying something midway. The first two tests share the timeline
 * from Build, whose callbacks log a name and the world time; the others set up their own. Steps
 * are created as ordinary tweens and then handed to a sequence, which must happen before it starts
 * to run. Several tests end by stepping on well past the end, so that a late or repeated callback
 * would be noticed, and by checking that no tween is left in f.Tweens.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so frame times can be compared with values such
    /// as 0.625 without a tolerance.
    /// </summary>
    private const float Dt = 0.0625f;

    [Fact]
    public void Steps_play_in_timeline_order_with_callbacks_at_their_times()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var log = new List<(string What, float At)>();
        var seq = Build(f, obj, log);
        // 0.25 for A, 0.5 for B and 0.25 for the pause. C is joined to B and ends sooner, so it
        // adds nothing.
        Assert.Equal(1f, seq.Duration, 5);

        f.Step(Dt, 8); // 0.5 s: half way through B, which started where A ended
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), obj.Transform.LocalPosition.Y, 5);

        // Brings the total to 18 frames, or 1.125 s, a little past the end.
        f.Step(Dt, 10);
        // C ends before B although it was added after it, because both start at 0.25 s and C is
        // shorter. The sequence's own callback comes after cb2, which falls on the same time.
        Assert.Equal(
            [("A", 0.25f), ("cb1", 0.25f), ("C", 0.5f), ("B", 0.75f), ("cb2", 1f), ("sequence", 1f)],
            log);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(1f, 1f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(0, f.Tweens.Count);
    }

    /// <summary>
    /// Completing at once finishes the steps in the order they were added, so B is logged before C,
    /// unlike in normal play. After 6 frames (0.375 s) A and cb1 have already run: they must not be
    /// logged again, and they are all that remains when callbacks are off.
    /// </summary>
    [Theory]
    [InlineData(true, 0, new[] { "A", "cb1", "B", "C", "cb2", "sequence" })]
    [InlineData(true, 6, new[] { "A", "cb1", "B", "C", "cb2", "sequence" })]
    [InlineData(false, 6, new[] { "A", "cb1" })]
    [InlineData(false, 0, new string[0])]
    public void Complete_now_runs_every_remaining_step_to_its_end(bool withCallbacks, int framesBefore, string[] expectedLog)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var log = new List<(string What, float At)>();
        var seq = Build(f, obj, log);
        f.Step(Dt, framesBefore);

        seq.Complete(withCallbacks);

        Assert.Equal(expectedLog, log.Select(e => e.What));
        // The end values must be reached even when the callbacks are skipped.
        Assert.Equal(new Vector3(1f, 1f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        Assert.False(seq.IsActive);
        Assert.Equal(0, f.Tweens.Count);
        f.Step(Dt, 20);
        Assert.Equal(expectedLog.Length, log.Count);
    }

    [Fact]
    public void Completing_a_part_animation_lands_each_step_but_skips_the_emptied_final_action()
    {
        using var f = new TweenFixture();
        var slot = f.Create("slot", localPosition: new Vector3(10f, 0f, 0f));
        var part = f.Create("part", localPosition: new Vector3(2f, 3f, 0f));
        var image = part.AddComponent<FakeImage>();
        image.Color = new Vector4(1f, 1f, 1f, 0f);
        var log = new List<string>();
        // Filled in by the first step's callback, so it stays an inactive handle until that step
        // lands.
        Tween colour = default;
        var seq = f.Tweens.CreateSequence()
            .Append(part.Transform.MoveTo(new Vector3(4f, 3f, 0f), 0.25f).OnComplete(() =>
            {
                log.Add("landed");
                // The part changes parent in the middle of the sequence, so the later local move
                // to zero brings it to the slot and not to the world origin.
                part.Transform.SetParent(slot.Transform, worldPositionStays: true);
                colour = image.ColorTo(Vector4.One, 0.25f);
            }))
            .Append(part.Transform.ScaleTo(3f, 0.35f))
            .Append(part.Transform.LocalRotateTo(new Vector3(0f, 0f, 45f), 0.35f))
            .Append(part.Transform.LocalRotateTo(new Vector3(0f, 0f, -45f), 0.35f))
            .Append(part.Transform.LocalRotateTo(Vector3.Zero, 0.25f).OnComplete(() => log.Add("counted")))
            .Append(part.Transform.ScaleTo(1f, 0.75f))
            .Join(part.Transform.LocalMoveTo(Vector3.Zero, 1.5f))
            .OnComplete(() => log.Add("final"));
        // 0.25 + 3 * 0.35 + 0.25 gives 1.55 before the last group, which lasts as long as its
        // longer member, the 1.5 s move.
        Assert.Equal(3.05f, seq.Duration, 4);
        f.Step(Dt, 2);

        // Null clears only the sequence's own callback; those of the steps still run in the
        // completion below.
        seq.OnComplete(null);
        seq.Complete(withCallbacks: true);

        Assert.Equal(["landed", "counted"], log);
        Assert.Same(slot.Transform, part.Transform.Parent);
        Assert.Equal(Vector3.Zero, part.Transform.LocalPosition);
        Assert.Equal(Vector3.One, part.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, part.Transform.LocalRotation);
        // The colour tween was started by a callback and belongs to no sequence, so completing the
        // sequence leaves it running. It needs four frames for its 0.25 s.
        Assert.True(colour.IsActive);
        f.Step(Dt, 4);
        Assert.Equal(Vector4.One, image.Color);
        Assert.Equal(["landed", "counted"], log);
    }

    [Fact]
    public void Insert_places_steps_at_their_own_times_and_join_starts_with_the_step_added_last()
    {
        using var f = new TweenFixture();
        var a = f.Create("a");
        var b = f.Create("b");
        var log = new List<(string What, float At)>();
        void Mark(string what) => log.Add((what, f.World.Time.TimeSinceStart));
        // Join takes its start from the inserted step, so b runs from 0.5 to 0.625 s.
        // InsertCallback comes last in the chain but fires first, since its time decides and not
        // its place.
        var seq = f.Tweens.CreateSequence()
            .Insert(0.5f, a.Transform.LocalMoveTo(Vector3.One, 0.25f).OnComplete(() => Mark("a")))
            .Join(b.Transform.LocalMoveTo(Vector3.One, 0.125f).OnComplete(() => Mark("b")))
            .InsertCallback(0.125f, () => Mark("early"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(0.75f, seq.Duration, 5);
        f.Step(Dt, 4);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition); // not started before 0.5 s
        f.Step(Dt, 8);
        Assert.Equal([("early", 0.125f), ("b", 0.625f), ("a", 0.75f), ("done", 0.75f)], log);
    }

    [Fact]
    public void Sequences_nest_and_loop_by_restarting()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var log = new List<string>();
        var inner = f.Tweens.CreateSequence()
            .Append(obj.Transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.25f))
            .AppendCallback(() => log.Add("inner"));
        var outer = f.Tweens.CreateSequence()
            .Append(inner)
            .AppendCallback(() => log.Add("outer"))
            .SetLoops(2)
            .OnComplete(() => log.Add("done"));

        f.Step(Dt, 5); // second loop has begun: back near the start
        Assert.Equal(["inner", "outer"], log);
        // One frame into the second loop is a quarter of the move, where OutQuad gives 0.4375.
        // Without a restart X would still be 1.
        Assert.InRange(obj.Transform.LocalPosition.X, 0.1f, 0.5f);
        f.Step(Dt, 3);
        // Each loop runs the callbacks of both levels again, but the completion callback comes
        // only once, after the last loop.
        Assert.Equal(["inner", "outer", "inner", "outer", "done"], log);
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
        Assert.False(outer.IsActive);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Destroying_a_step_target_stops_the_whole_sequence_silently()
    {
        using var f = new TweenFixture();
        var doomed = f.Create("doomed");
        var other = f.Create("other");
        int callbacks = 0;
        var seq = f.Tweens.CreateSequence()
            .Append(other.Transform.LocalMoveTo(Vector3.One, 0.25f).OnComplete(() => callbacks++))
            .Append(doomed.Transform.LocalMoveTo(Vector3.One, 0.25f).OnComplete(() => callbacks++))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => callbacks++);
        // Moves the same object as the first step but stands outside the sequence, so it must run
        // to its end after the sequence is gone.
        var bystander = other.Transform.ScaleTo(2f, 1f);
        f.Step(Dt, 2);
        // The doomed object's step has not begun yet, since the first one is half way; its loss
        // still stops the running step on the other object.
        f.World.Destroy(doomed);
        f.Step(Dt, 16);

        Assert.Equal(0, callbacks);
        Assert.False(seq.IsActive);
        Assert.False(bystander.IsActive);
        Assert.Equal(new Vector3(2f), other.Transform.LocalScale);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_steps_where_they_are()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var step = obj.Transform.LocalMoveTo(Vector3.One, 1f);
        int callbacks = 0;
        var seq = f.Tweens.CreateSequence().Append(step).AppendCallback(() => callbacks++).OnComplete(() => callbacks++);
        f.Step(Dt, 4);
        var at = obj.Transform.LocalPosition;
        seq.Kill();
        // The step's own handle goes inactive together with the sequence that took it over.
        Assert.False(step.IsActive);
        f.Step(Dt, 20);
        Assert.Equal(at, obj.Transform.LocalPosition);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Steps_cannot_be_added_once_a_sequence_runs_or_twice()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var first = obj.Transform.LocalMoveTo(Vector3.One, 0.25f);
        // The second Append of the same tween is refused with a warning, so the duration stays at
        // 0.25 s.
        var seq = f.Tweens.CreateSequence().Append(first).Append(first);
        Assert.Equal(0.25f, seq.Duration, 5);
        f.Step(Dt);
        var late = obj.Transform.ScaleTo(2f, 0.25f);
        // Refused because the sequence has already run a frame; this is the second of the two
        // warnings.
        seq.Append(late);
        Assert.Equal(2, f.Log.Warnings.Count);
        f.Step(Dt, 4);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale); // played on its own
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A: x 0→1 over 0.25 s; a callback; B: y to 1 over 0.5 s joined by C: scale to 2 over 0.25 s;
    /// a 0.25 s pause; a callback; the sequence's own completion.
    /// </summary>
    private static Sequence Build(TweenFixture f, GameObject obj, List<(string What, float At)> log)
    {
        // Reads the clock when the callback runs, not when the sequence is built, so the log shows
        // the frame in which each step ended.
        void Mark(string what) => log.Add((what, f.World.Time.TimeSinceStart));
        return f.Tweens.CreateSequence()
            .Append(obj.Transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.25f).OnComplete(() => Mark("A")))
            .AppendCallback(() => Mark("cb1"))
            .Append(obj.Transform.LocalMoveTo(new Vector3(1f, 1f, 0f), 0.5f).OnComplete(() => Mark("B")))
            .Join(obj.Transform.ScaleTo(2f, 0.25f).OnComplete(() => Mark("C")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("cb2"))
            .OnComplete(() => Mark("sequence"));
    }
}
