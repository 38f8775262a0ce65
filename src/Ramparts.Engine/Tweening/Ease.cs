namespace Ramparts.Engine;

/// <summary>Shapes of a tween's progress over its duration. <see cref="Tweens.DefaultEase"/> is used when none is set.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards, and so on.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// The ease curves. Each maps progress 0..1 to 0..1 (Back and Elastic pass beyond it on the way).
/// The optional parameter is the overshoot for Back (default 1.70158), the amplitude for Elastic
/// (default 1) and the bounce depth for Bounce (default 1: the classic bounce; 2 makes the
/// rebounds twice as deep, capped at 4).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t, float parameter = float.NaN, float period = float.NaN)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: { float s = Or(parameter, DefaultOvershoot); return (s + 1f) * t * t * t - s * t * t; }
            case Ease.OutBack: { float s = Or(parameter, DefaultOvershoot), u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case Ease.InOutBack:
            {
                float s = Or(parameter, DefaultOvershoot) * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((s + 1f) * 2f * t - s) / 2f
                    : (Pow(2f * t - 2f, 2) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
            }
            case Ease.OutBounce: return OutBounce(t, parameter);
            case Ease.InBounce: return 1f - OutBounce(1f - t, parameter);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t, parameter)) / 2f : (1f + OutBounce(2f * t - 1f, parameter)) / 2f;
            case Ease.OutElastic: return OutElastic(t, parameter, Or(period, DefaultElasticPeriod));
            case Ease.InElastic: return 1f - OutElastic(1f - t, parameter, Or(period, DefaultElasticPeriod));
            case Ease.InOutElastic:
            {
                float p = Or(period, DefaultElasticPeriod * 1.5f);
                return t < 0.5f ? (1f - OutElastic(1f - 2f * t, parameter, p)) / 2f : (1f + OutElastic(2f * t - 1f, parameter, p)) / 2f;
            }
            default: return t;
        }
    }

    static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>The classic bounce; <paramref name="depth"/> scales how far each rebound drops back from 1.</summary>
    static float OutBounce(float t, float depth)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        float dip;
        if (t < 2f / d) { t -= 1.5f / d; dip = n * t * t + 0.75f; }
        else if (t < 2.5f / d) { t -= 2.25f / d; dip = n * t * t + 0.9375f; }
        else { t -= 2.625f / d; dip = n * t * t + 0.984375f; }
        float k = Math.Clamp(Or(depth, 1f), 0f, 4f);
        return 1f - k * (1f - dip);
    }

    static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = MathF.Max(1f, Or(amplitude, 1f));
        period = MathF.Max(period, 0.01f);
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * 2f * MathF.PI / period) + 1f;
    }
}
