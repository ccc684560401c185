/*
 * Turns a tween's linear progress within one loop into shaped progress, holding no state.
 * Tween.Goto calls Apply, after mirroring progress on odd yoyo loops, and hands the result to
 * Render. Back and elastic kinds leave 0..1 on the way, so setters can receive values beyond the
 * start or end.
 */
namespace Engine;

/// <summary>Shapes of progress over a tween's time, from 0 to 1.</summary>
public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, InOutBack, OutBounce, OutElastic }

public static class Easing
{
    const float Back = 1.70158f;
    /// <summary>
    /// InOutBack halves each side, so this larger constant (about 2.59) keeps its overshoot near
    /// 10%, as in InBack: at t = 0.25 it gives about -0.1.
    /// </summary>
    const float BackInOut = Back * 1.525f;
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (clamped). Exactly 0 at 0 and 1 at 1 for every kind.</summary>
    public static float Apply(Ease e, float t)
    {
        // Endpoints are returned exactly: loops and sequences rely on a finished part landing on its end value.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: { float u = 1f - t; return 1f - u * u; }
            case Ease.InOutQuad: { if (t < 0.5f) return 2f * t * t; float u = -2f * t + 2f; return 1f - u * u * 0.5f; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = -2f * t + 2f; return 1f - u * u * u * 0.5f; }
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (Back + 1f) * u * u * u + Back * u * u; }
            case Ease.InOutBack:
            {
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackInOut + 1f) * a - BackInOut) * 0.5f; }
                float b = 2f * t - 2f;
                return (b * b * ((BackInOut + 1f) * b + BackInOut) + 2f) * 0.5f;
            }
            case Ease.OutBounce: return Bounce(t);
            // The 0.75 shift makes the sine -1 at t = 0, so the curve starts from 0; near t = 1 it
            // is still about 1.0005, which the early return hides.
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, each later one dipping a quarter as deep (1/4, 1/16, 1/64).
    /// For t = 0.5 the second applies: 7.5625 * 0.04545² + 0.75 = 0.766.
    /// </summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
