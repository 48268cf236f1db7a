/*
 * Turns a tween's linear progress into eased progress with stateless formulas.
 * `TweenEngine.Advance` divides elapsed time by duration, mirrors it on odd yoyo plays and passes
 * it to `Evaluate`, whose result becomes the blend weight in `Apply`. A tween's last write skips
 * the curves and uses exactly 0 or 1. Most curves don't clamp their input, so callers must keep
 * progress within 0..1.
 */
namespace Vortana.Engine;

/// <summary>How a tween's progress maps to its value. <see cref="OutQuad"/> is what a tween gets unless told otherwise.</summary>
public enum Ease : byte
{
    /// <summary>
    /// Being zero, this is also what `default(Ease)` gives; the default branch of `Evaluate`
    /// repeats its formula for undefined values.
    /// </summary>
    OutQuad = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce,
}

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; Back and Elastic overshoot in between).</summary>
public static class Easing
{
    const float Back = 1.70158f;
    /// <summary>
    /// Each half of InOutBack is scaled by 0.5, so the larger factor keeps its dip near -0.1, about
    /// the same as InBack's.
    /// </summary>
    const float BackInOut = Back * 1.525f;
    const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Radians per unit of `t * 10`: one full swing takes 3 units, or 0.3 of the progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = -2f * t + 2f; return 1f - u * u * u * 0.5f; }
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) * 0.5f;
            // The power alone gives 2^-10, about 0.001, at 0; the guard makes the start exact.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (Back + 1f) * u * u * u + Back * u * u; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) * 0.5f
                    : (Sq(2f * t - 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) * 0.5f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // The 10.75 offset puts the sine at -1 when t reaches 1, so the curve meets its
                // end guard without a jump.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            default: return t * (2f - t);
        }
    }

    static float Sq(float x) => x * x;

    static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1/d. Later arcs are re-centred and
        // lifted to peak at 1 too: half-width 0.5/d gives 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
