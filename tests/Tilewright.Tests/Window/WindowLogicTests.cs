using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The window's pure decisions: pause from focus and minimise, letterbox placement.</summary>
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
        var tracker = new PauseTracker(pauseOnFocusLoss);
        var states = new List<string>();
        bool previous = false;
        foreach (var step in steps.Split(' '))
        {
            bool changed = tracker.Observe(focused: step.StartsWith('f'), minimised: step.EndsWith('m'));
            Assert.Equal(previous != tracker.IsPaused, changed);
            previous = tracker.IsPaused;
            states.Add(tracker.IsPaused ? "P" : "-");
        }
        Assert.Equal(expected, string.Join(' ', states));
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1280, 1024, 0.5333333f, 352f, 0f)]
    [InlineData(1000, 4000, 0.9259259f, 0f, 1111.1111f)]
    public void Letterbox_ScalesUniformlyAndCentres_AndMapsPointsBothWays(float w, float h, float scale, float x, float y)
    {
        var canvas = new Vector2(1080, 1920);
        var m = CanvasMapping.ForScreen(w, h);
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal(x, m.Offset.X, 2);
        Assert.Equal(y, m.Offset.Y, 2);
        Assert.Equal(1920f * scale, m.Destination.Height, 2);

        var centre = m.ToScreen(canvas / 2f);
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        var corner = new Vector2(1079f, 1919f);
        Assert.Equal(corner, m.ToCanvas(m.ToScreen(corner)), new Close());
    }

    [Fact]
    public void Letterbox_OfAMinimisedZeroSizeWindow_StaysFinite()
    {
        var m = CanvasMapping.ForScreen(0f, 0f);
        Assert.True(m.Scale > 0f);
        Assert.True(float.IsFinite(m.ToCanvas(new Vector2(10, 10)).X));
    }

    private sealed class Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
