namespace EsayAnimation;

/// <summary>
/// Easing curves in begin/change/duration form. Everything is single precision with
/// the constants written out, so an animation lands on the same values on every machine.
/// </summary>
public static class EaseAction
{
    const float HalfPi = 1.5707964f;

    /// <summary>The curve numbered <paramref name="ease_type"/> at <paramref name="x"/> from 0 to 1; an unknown number leaves x as it is.</summary>
    public static float GetEaseAction(int ease_type, float x) => ease_type switch
    {
        0 => Linear(x, 0f, 1f, 1f),
        1 => SineEaseIn(x, 0f, 1f, 1f),
        2 => SineEaseOut(x, 0f, 1f, 1f),
        3 => SineEaseInOut(x, 0f, 1f, 1f),
        4 => BounceEaseOut(x, 0f, 1f, 1f),
        5 => BackEaseOut(x, 0f, 1f, 1f),
        6 => BackEaseIn(x, 0f, 1f, 1f),
        7 => CubicEaseOut(x, 0f, 1f, 1f),
        8 => CubicEaseIn(x, 0f, 1f, 1f),
        9 => CubicEaseInOut(x, 0f, 1f, 1f),
        _ => x,
    };

    public static float Linear(float t, float b, float c, float d) => (c * t / d) + b;

    public static float SineEaseIn(float t, float b, float c, float d) => c - (c * MathF.Cos(t / d * HalfPi)) + b;

    public static float SineEaseOut(float t, float b, float c, float d) => (c * MathF.Sin(t / d * HalfPi)) + b;

    /// <summary>An ease-out into the middle and an ease-in out of it (not the symmetric cosine): menus were tuned to this shape.</summary>
    public static float SineEaseInOut(float t, float b, float c, float d)
    {
        float u = t / (d * 0.5f);
        if (u < 1f)
        {
            return (c * 0.5f * MathF.Sin(u * HalfPi)) + b;
        }

        return (c * -0.5f * (MathF.Cos((u - 1f) * HalfPi) - 2f)) + b;
    }

    public static float BounceEaseOut(float t, float b, float c, float d)
    {
        float u = t / d;
        float v;
        if (u < 0.36363637f)
        {
            v = 7.5625f * u * u;
        }
        else if (u < 0.72727275f)
        {
            u -= 0.54545456f;
            v = (7.5625f * u * u) + 0.75f;
        }
        else if (u < 0.90909094f)
        {
            u -= 0.8181818f;
            v = (7.5625f * u * u) + 0.9375f;
        }
        else
        {
            u -= 0.95454544f;
            v = (7.5625f * u * u) + 0.984375f;
        }

        return (c * v) + b;
    }

    public static float BackEaseOut(float t, float b, float c, float d)
    {
        float u = (t / d) - 1f;
        return (c * ((u * u * ((2.70158f * u) + 1.70158f)) + 1f)) + b;
    }

    public static float BackEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return (c * u * u * ((2.70158f * u) - 1.70158f)) + b;
    }

    public static float CubicEaseOut(float t, float b, float c, float d)
    {
        float u = (t / d) - 1f;
        return (c * ((u * u * u) + 1f)) + b;
    }

    public static float CubicEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return (c * u * u * u) + b;
    }

    public static float CubicEaseInOut(float t, float b, float c, float d)
    {
        float u = t / (d * 0.5f);
        if (u < 1f)
        {
            return (c * 0.5f * u * u * u) + b;
        }

        u -= 2f;
        return (c * 0.5f * ((u * u * u) + 2f)) + b;
    }
}
