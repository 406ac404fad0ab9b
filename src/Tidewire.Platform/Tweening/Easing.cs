/*
 * Turns a tween's linear progress into eased progress and reads eases from text. Tween.Step passes
 * the fraction of the current loop to Evaluate and applies the result, while Tween.SetEase takes
 * names through Parse. Nothing here keeps state, so a result depends on the arguments alone. The
 * in-out curves are two halves that meet at 0.5, and the Back and Elastic curves leave the 0..1
 * range on the way.
 */
namespace Tidewire.Platform.Tweening;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplied by ten times the progress, this makes one sine wave last 0.3 of the tween; the
    /// in-out version, used with twenty times, makes it 0.225.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The tween default: ease-out quadratic.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Progress is not clamped here. Tween.Finish skips this method and applies exactly 0 or 1, so
    /// a tween's final value carries no rounding from a curve.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The second half mirrors the first about the middle: 0.25 gives 0.125 and 0.75
                // gives 0.875. The other in-out powers follow the same pattern.
                return t < 0.5f ? 2f * t * t : 1f - (Sq(-2f * t + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Pow(-2f * t + 2f, 3) / 2f);
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(-2f * t + 2f, 4) / 2f);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(-2f * t + 2f, 5) / 2f);
            case Ease.InExpo:
                // The power alone gives about 0.001 at 0, so the start is pinned to exactly 0.
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                // Max keeps progress past 1 from putting a negative number under the root, which
                // would give NaN.
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - Sq(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Sq(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Sq((-2f * t) + 2f))) + 1f) / 2f;
            case Ease.InBack:
                // The squared term wins early on, so the value first dips below 0: at 0.5 it is
                // about -0.088.
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                return 1f + ((BackOvershoot + 1f) * Pow(t - 1f, 3)) + (BackOvershoot * Sq(t - 1f));
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * (((BackOvershootInOut + 1f) * 2f * t) - BackOvershootInOut) / 2f
                    : ((Sq((2f * t) - 2f) * (((BackOvershootInOut + 1f) * ((t * 2f) - 2f)) + BackOvershootInOut)) + 2f) / 2f;
            case Ease.InElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                // The 10.75 sets the phase so that the sine nears -1 as progress nears 1, which
                // brings the negated product to 1.
                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                // At 0.5 the sine's argument is -π/2 and the power is 1, so both branches give 0.5
                // and join without a jump.
                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticPeriodInOut)) / 2f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticPeriodInOut) / 2f) + 1f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default:
                // A value outside the enum runs as linear.
                return t;
        }
    }

    /// <summary>Reads an ease by its name ("OutQuad", "outquad", "Ease.OutQuad", "easeOutQuad").</summary>
    public static Ease Parse(string name)
    {
        if (TryParse(name, out var ease))
        {
            return ease;
        }

        throw new ArgumentException($"unknown ease '{name}'", nameof(name));
    }

    /// <summary>
    /// Use the result only when this returns true: a blank name leaves the default ease, but a
    /// failed lookup leaves Linear.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Default;
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        var s = name.Trim();
        if (s.StartsWith("Ease.", StringComparison.OrdinalIgnoreCase))
        {
            s = s[5..];
        }
        else if (s.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && s.Length > 4 && !Enum.TryParse(s, true, out ease))
        {
            // Reached only if the whole name matches no member: "easeOutQuad" becomes "OutQuad".
            s = s[4..];
        }

        // Enum.TryParse also accepts numbers, so "4" reads as InQuad, while "99" parses and is
        // turned down by IsDefined.
        return Enum.TryParse(s, true, out ease) && Enum.IsDefined(ease);
    }

    static float Sq(float x) => x * x;

    /// <summary>
    /// Plain multiplication keeps the sign of a negative base for odd powers, which OutBack needs
    /// for t - 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own lowest point. As n equals d
    /// squared, the first reaches 1 at 1/d; the next dips to 0.75 and is back at 1 by 2/d, so the
    /// pieces meet.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
