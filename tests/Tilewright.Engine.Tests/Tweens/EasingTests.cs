/*
 * Checks Easing.Evaluate in three ways: end values and finite results for every Ease, steady rise
 * for the curves without overshoot, and exact values at chosen points. The first two theories take
 * their cases from AllEases, which reads the enum itself, so a newly added Ease is tested without
 * a change here. Known_points_of_the_curves has a hand-written list, so a new curve needs its own
 * rows there.
 */
namespace Tilewright.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_meets_its_ends_continuously(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The clamped ends must not hide a curve that jumps there (circ curves are vertical at one end).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // A quarter circle is still about sqrt(2e-6) = 0.0014 away from its end here, so the band
        // has to be far wider than the step of 1e-6.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        for (int k = 1; k < 1000; k++)
        {
            Assert.True(float.IsFinite(Easing.Evaluate(ease, k / 1000f)), $"{ease} at {k / 1000f}");
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curves_without_overshoot_rise_monotonically_within_zero_to_one(Ease ease)
    {
        string name = ease.ToString();
        // Bounce stays within range but falls back between bounces, so it is left out too. The
        // choice goes by name: a new curve that overshoots under another name would fail below.
        if (name.Contains("Back") || name.Contains("Elastic") || name.Contains("Bounce"))
        {
            return;
        }
        float previous = 0f;
        for (int k = 1; k <= 1000; k++)
        {
            float e = Easing.Evaluate(ease, k / 1000f);
            // The slack of 1e-6 allows for float rounding between neighbouring samples; the upper
            // bound has none.
            Assert.InRange(e, previous - 1e-6f, 1f);
            previous = e;
        }
    }

    /// <summary>
    /// OutQuad at 0.25 is 1 - 0.75 * 0.75 = 0.4375. In and Out variants mirror each other, so the
    /// two Bounce rows add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
}
