/*
 * Checks the scale animation of ChangeAnimator by stepping a fixture world in 0.1 s frames. Each
 * test gets a fresh world and animator from Setup, plays a state and compares the scale with its
 * rest value of one. The expected numbers follow from the duration and amount set there.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Animation;

public class ChangeAnimatorTests
{
    private static (WorldFixture F, ChangeAnimator Anim) Setup()
    {
        var f = new WorldFixture();
        ChangeAnimator? anim = null;
        f.Load("S", w =>
        {
            anim = w.CreateObject("thing").AddComponent<ChangeAnimator>();
            anim.duration = 0.4f;
            anim.amount = 0.5f;
        });
        f.Step();
        return (f, anim!);
    }

    [Fact]
    public void Change_SwellsAndSettlesBackToTheRestScale()
    {
        var (f, anim) = Setup();
        anim.Play(ChangeAnimator.CHANGE);
        f.Step(0.1f, frames: 2);
        // After 0.2 s of 0.4 s the swell is at its peak, 1 + 0.5.
        Assert.Equal(1.5f, anim.Transform.LocalScale.X, 3);
        f.Step(0.1f, frames: 2);
        Assert.False(anim.IsPlaying);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
    }

    [Fact]
    public void PlayingAgainMidway_RestartsFromTheBeginning_WithoutDriftingTheRestScale()
    {
        var (f, anim) = Setup();
        anim.Play(ChangeAnimator.CHANGE);
        f.Step(0.1f);
        anim.Play(ChangeAnimator.CHANGE);
        // Play must restore the rest scale at once, before any frame; taking the half-swollen
        // scale as rest would make it grow with each replay.
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        f.Step(0.1f, frames: 2);
        Assert.Equal(1.5f, anim.Transform.LocalScale.X, 3);
        // Together with the two frames before, this makes 0.5 s since the restart, past the 0.4 s
        // duration.
        f.Step(0.1f, frames: 3);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
    }

    [Fact]
    public void UnknownState_DoesNothing()
    {
        var (f, anim) = Setup();
        anim.Play("Idle");
        f.Step(0.1f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
    }
}
