using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

/// <summary>
/// A plain local move or jump that has run a few frames is stepped from its list entry alone; a
/// change made to it from outside the frame loop must still take effect.
/// </summary>
public class RunningMoveChangeTests
{
    // Exact in binary: elapsed times add up without rounding.
    private const float Dt = 0.0625f;
    private static readonly Vector3 End = new(16f, 0f, 0f);

    public static TheoryData<string, bool> Changes
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (string change in new[] { "ease", "pause", "update callback", "delay ignored" })
            {
                data.Add(change, false);
                data.Add(change, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_some_frames_takes_effect(string change, bool jump)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        // The hops only add height: along X a jump keeps to the move's curve.
        var tween = jump ? obj.Transform.LocalJumpTo(End, 2f, 3, 1f) : obj.Transform.LocalMoveTo(End, 1f);
        f.Step(Dt, 5);
        int updates = 0;

        switch (change)
        {
            case "ease":
                tween.SetEase(Ease.Linear);
                break;
            case "pause":
                tween.Pause();
                f.Step(Dt, 4);
                Assert.Equal(OutQuad(5), obj.Transform.LocalPosition.X);
                tween.Play();
                break;
            case "update callback":
                tween.OnUpdate(() => updates++);
                break;
            case "delay ignored":
                tween.SetDelay(1f); // a running tween keeps its clock
                break;
        }
        f.Step(Dt, 3);

        float expected = change == "ease" ? 8f : OutQuad(8);
        Assert.Equal(expected, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(change == "update callback" ? 3 : 0, updates);
        f.Step(Dt, 8);
        Assert.Equal(End, obj.Transform.LocalPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_move_killed_by_a_callback_stops_and_its_reused_slot_moves_only_the_new_target()
    {
        using var f = new TweenFixture();
        var victim = f.Create("victim");
        var fresh = f.Create("fresh");
        var victimTween = victim.Transform.LocalMoveTo(End, 1f);
        Tween freshTween = default;
        // Fires in the fourth frame, after the victim's step; the victim's slot is the first free one, so the new move takes it.
        f.Tweens.DelayedCall(0.25f, () =>
        {
            victimTween.Kill();
            freshTween = fresh.Transform.LocalMoveTo(End, 1f);
        });
        f.Step(Dt, 4);
        var stoppedAt = victim.Transform.LocalPosition;

        f.Step(Dt, 20);

        Assert.Equal(stoppedAt, victim.Transform.LocalPosition);
        Assert.Equal(End, fresh.Transform.LocalPosition);
        Assert.False(victimTween.IsActive);
        Assert.False(freshTween.IsActive);
        victimTween.Kill(complete: true); // stale: harmless
        Assert.Equal(stoppedAt, victim.Transform.LocalPosition);
    }

    [Fact]
    public void A_running_move_stops_silently_when_its_object_is_destroyed()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        int completions = 0;
        var tween = obj.Transform.LocalMoveTo(End, 1f).OnComplete(() => completions++);
        f.Step(Dt, 5);

        f.World.Destroy(obj);
        f.Step(Dt); // the object goes at the end of this frame
        var at = obj.Transform.LocalPosition;
        f.Step(Dt, 20);

        Assert.Equal(at, obj.Transform.LocalPosition);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.Tweens.Count);
    }

    private static float OutQuad(int frames)
    {
        float t = frames * Dt;
        return 16f * t * (2f - t);
    }
}
