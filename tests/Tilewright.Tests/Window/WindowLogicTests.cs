/*
 * Tests window decisions that need no display, so these are plain facts and theories outside the
 * window collection. One test feeds PauseTracker a row of focus and minimise states; the other
 * maps a window of zero size.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The window's pure decisions: pause from focus and minimise, the UI's fit to the window.</summary>
public sealed class WindowLogicTests
{
    // Each step is "f" focused / "u" unfocused, with "m" for minimised; expected: "P" paused, "-" running.
    [Theory]
    [InlineData(true, "u u u", "- - -")]
    [InlineData(true, "f u f", "- P -")]
    [InlineData(true, "u f u", "- - P")]
    [InlineData(true, "um f fm f", "P - P -")]
    [InlineData(false, "f u u", "- - -")]
    [InlineData(false, "f um u", "- P -")]
    public void Pause_FollowsFocusOnceHad_AndMinimisingAlways(bool pauseOnFocusLoss, string steps, string expected)
    {
        // Focus loss counts only after focus was once held: in "u f u" the first "u" keeps running
        // and the last one pauses.
        var tracker = new PauseTracker(pauseOnFocusLoss);
        var states = new List<string>();
        bool previous = false;
        foreach (var step in steps.Split(' '))
        {
            bool changed = tracker.Observe(focused: step.StartsWith('f'), minimised: step.EndsWith('m'));
            // Observe must return true exactly when the state flips: "f u f" gives false, true,
            // true.
            Assert.Equal(previous != tracker.IsPaused, changed);
            previous = tracker.IsPaused;
            states.Add(tracker.IsPaused ? "P" : "-");
        }
        Assert.Equal(expected, string.Join(' ', states));
    }

    [Fact]
    public void WindowMapping_OfAMinimisedZeroSizeWindow_StaysFinite()
    {
        var m = CanvasMapping.ForWindow(0f, 0f);
        // A scale of zero would make the mapping back to canvas units divide by zero.
        Assert.True(m.Scale > 0f);
        Assert.True(float.IsFinite(m.ToCanvas(new Vector2(10, 10)).X));
    }

    private sealed class Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
