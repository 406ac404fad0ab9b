using System.Numerics;
using Tidewire.Platform.Tweening;

namespace Tidewire.Platform.Animation;

/// <summary>
/// How the value arrives at a key from the key before: along a straight line
/// (default), by an eased glide with the key's <c>Ease</c>, or by a step (the
/// previous value holds until the key's time, then jumps).
/// </summary>
public enum KeyInterpolation
{
    Linear,
    Eased,
    Step,
}

/// <summary>A float value at a time.</summary>
public sealed class FloatKey
{
    public float Time;
    public float Value;
    public KeyInterpolation Interpolation;
    public Ease Ease = Ease.Linear;

    public FloatKey()
    {
    }

    public FloatKey(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
    {
        Time = time;
        Value = value;
        Interpolation = interpolation;
        Ease = ease;
    }
}

/// <summary>A vector value (position, Euler angles, scale) at a time.</summary>
public sealed class Vector3Key
{
    public float Time;
    public Vector3 Value;
    public KeyInterpolation Interpolation;
    public Ease Ease = Ease.Linear;

    public Vector3Key()
    {
    }

    public Vector3Key(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
    {
        Time = time;
        Value = value;
        Interpolation = interpolation;
        Ease = ease;
    }
}

/// <summary>A colour at a time.</summary>
public sealed class ColorKey
{
    public float Time;
    public Color Value;
    public KeyInterpolation Interpolation;
    public Ease Ease = Ease.Linear;

    public ColorKey()
    {
    }

    public ColorKey(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
    {
        Time = time;
        Value = value;
        Interpolation = interpolation;
        Ease = ease;
    }
}

/// <summary>Samples key lists: before the first key its value, after the last key its value.</summary>
public static class KeyCurve
{
    public static float Sample(List<FloatKey> keys, float time)
    {
        int i = Find(keys, static k => k.Time, time, out float f);
        if (i < 0)
        {
            return 0f;
        }

        var a = keys[i];
        if (f <= 0f)
        {
            return a.Value;
        }

        var b = keys[i + 1];
        float w = Weight(b.Interpolation, b.Ease, f);
        return a.Value + ((b.Value - a.Value) * w);
    }

    public static Vector3 Sample(List<Vector3Key> keys, float time)
    {
        int i = Find(keys, static k => k.Time, time, out float f);
        if (i < 0)
        {
            return Vector3.Zero;
        }

        var a = keys[i];
        if (f <= 0f)
        {
            return a.Value;
        }

        var b = keys[i + 1];
        float w = Weight(b.Interpolation, b.Ease, f);
        return a.Value + ((b.Value - a.Value) * w);
    }

    public static Color Sample(List<ColorKey> keys, float time)
    {
        int i = Find(keys, static k => k.Time, time, out float f);
        if (i < 0)
        {
            return Color.White;
        }

        var a = keys[i];
        if (f <= 0f)
        {
            return a.Value;
        }

        var b = keys[i + 1];
        float w = Weight(b.Interpolation, b.Ease, f);
        return Color.LerpUnclamped(a.Value, b.Value, w);
    }

    /// <summary>The time of the last key, or 0.</summary>
    public static float End<T>(List<T> keys, Func<T, float> time)
    {
        float end = 0f;
        foreach (var k in keys)
        {
            end = MathF.Max(end, time(k));
        }

        return end;
    }

    static float Weight(KeyInterpolation mode, Ease ease, float f) => mode switch
    {
        KeyInterpolation.Step => 0f,
        KeyInterpolation.Eased => Easing.Evaluate(ease, f),
        _ => f,
    };

    /// <summary>
    /// The key at or before <paramref name="time"/> and the fraction of the way to the
    /// next key (0 when holding). Keys are expected in time order. -1 for no keys.
    /// </summary>
    static int Find<T>(List<T> keys, Func<T, float> keyTime, float time, out float fraction)
    {
        int count = keys.Count;
        float timeOf(int i) => keyTime(keys[i]);
        fraction = 0f;
        if (count == 0)
        {
            return -1;
        }

        if (time <= timeOf(0))
        {
            return 0;
        }

        if (time >= timeOf(count - 1))
        {
            return count - 1;
        }

        int lo = 0;
        int hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(mid) <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = timeOf(hi) - timeOf(lo);
        fraction = span <= 0f ? 0f : (time - timeOf(lo)) / span;
        return lo;
    }
}
