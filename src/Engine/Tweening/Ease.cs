namespace Engine.Tweening;

/// <summary>The standard easing curves, by name. Every curve maps 0 to 0 and 1 to 1.</summary>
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
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Evaluates the curves of <see cref="Ease"/>.</summary>
public static class Eases
{
    /// <summary>How far the Back curves overshoot; 1.70158 gives the customary 10 %.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased fraction at <paramref name="t"/> (0..1). <paramref name="overshoot"/> shapes the Back
    /// curves (1.70158 when not given); for the Elastic curves it is the amplitude (at least 1, 1 when not
    /// given) and <paramref name="period"/> the length of one swing as a fraction of the whole (0 takes the
    /// customary 0.3, 0.45 for InOut).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float? overshoot = null, float period = 0f)
    {
        float back = overshoot ?? DefaultOvershoot;
        float amplitude = overshoot ?? 1f;
        if (t <= 0f) return 0f;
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
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return (back + 1f) * t * t * t - back * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (back + 1f) * u * u * u + back * u * u;
                }
            case Ease.InOutBack:
                {
                    float s = back * 1.525f;
                    return t < 0.5f
                        ? 4f * t * t * ((s + 1f) * 2f * t - s) / 2f
                        : (Pow(2f * t - 2f, 2) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
                }
            case Ease.InElastic: return 1f - OutElasticCore(1f - t, amplitude, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return OutElasticCore(t, amplitude, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
                {
                    float p = period > 0f ? period : 0.45f;
                    return t < 0.5f
                        ? (1f - OutElasticCore(1f - 2f * t, amplitude, p)) / 2f
                        : (1f + OutElasticCore(2f * t - 1f, amplitude, p)) / 2f;
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>
    /// Reads an ease name as data files write it: "OutBack", "outBack", "out-back" or "out_back"
    /// (case and separators do not matter).
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var compact = name.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        if (compact.Length == 0 || !char.IsAsciiLetter(compact[0])) return false;
        return Enum.TryParse(compact, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }

    public static Ease Parse(string name) =>
        TryParse(name, out var ease) ? ease : throw new FormatException($"'{name}' is not the name of an ease.");

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    // A decaying sine that starts at 0, settles at 1 and swings past it with the given amplitude and period.
    private static float OutElasticCore(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = MathF.Max(amplitude, 1f);
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
