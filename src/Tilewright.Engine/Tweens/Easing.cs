/*
 * Turns a tween's linear progress into eased progress with pure static functions that share no
 * mutable state. Evaluate settles both ends and the default curve itself and passes the other
 * curves to EvaluateOther, so the formulas there only see progress strictly between 0 and 1. The
 * bounce curves all reuse OutBounce, mirrored or halved. Results can leave 0..1 between the ends,
 * because the back and elastic curves overshoot.
 */
namespace Tilewright.Engine;

/// <summary>The easing curves: map a linear progress 0..1 to an eased progress with e(0) = 0 and e(1) = 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The in-out curve halves its output, so it needs a larger overshoot: both this and the plain
    /// back curve dip to about -0.1.
    /// </summary>
    private const float BackInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies 10t inside the sine, so it acts as an angular rate: one full swing takes 0.3 of
    /// the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress of <paramref name="t"/>; values outside 0..1 are clamped first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // These early returns make the ends exact; the InElastic formula alone would give about
        // -0.0005 at 0.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // The default curve is by far the most common one; test it before the switch.
        return ease == Ease.OutQuad ? t * (2f - t) : EvaluateOther(ease, t);
    }

    /// <summary>
    /// In-out curves play the in shape at double speed and half height, then its mirror, where -2t
    /// + 2 falls from 1 to 0: InOutQuad at 0.75 gives 1 - 0.25 / 2 = 0.875. An undefined enum value
    /// falls back to the OutQuad formula.
    /// </summary>
    private static float EvaluateOther(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - Cube(1f - t),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
        Ease.InQuart => Sq(t * t),
        Ease.OutQuart => 1f - Sq(Sq(1f - t)),
        Ease.InOutQuart => t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f,
        Ease.InQuint => Sq(t * t) * t,
        Ease.OutQuint => 1f - Sq(Sq(1f - t)) * (1f - t),
        Ease.InOutQuint => t < 0.5f ? 16f * Sq(t * t) * t : 1f - Sq(Sq(-2f * t + 2f)) * (-2f * t + 2f) / 2f,
        // The exponential curves are renormalised so that they meet 0 and 1 exactly.
        Ease.InExpo => (MathF.Pow(2f, 10f * t - 10f) - Expo0) / (1f - Expo0),
        Ease.OutExpo => (1f - MathF.Pow(2f, -10f * t)) / (1f - Expo0),
        Ease.InOutExpo => t < 0.5f
            ? (MathF.Pow(2f, 20f * t - 10f) - Expo0) / (1f - Expo0) / 2f
            : 1f - (MathF.Pow(2f, -20f * t + 10f) - Expo0) / (1f - Expo0) / 2f,
        Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
        Ease.OutCirc => MathF.Sqrt(1f - Sq(t - 1f)),
        Ease.InOutCirc => t < 0.5f
            ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f
            : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f,
        Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
        Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Sq(t - 1f),
        Ease.InOutBack => t < 0.5f
            ? Sq(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
            : (Sq(2f * t - 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f,
        Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod),
        Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f,
        Ease.InOutElastic => t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f,
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
        _ => t * (2f - t),
    };

    // 2^-10: the value the raw exponential curve has at its far end.
    private const float Expo0 = 1f / 1024f;

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that meet at height 1. Since n equals d squared, the first reaches 1 exactly
    /// at t = 1/d; changing either constant alone breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            // Centres the parabola on its low point: t = 0.5 becomes about -0.045, giving 0.0156 +
            // 0.75 = 0.7656.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        // The last arc is 0.125/d from its centre at t = 1, so it adds 0.015625 and lands on 1.
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
