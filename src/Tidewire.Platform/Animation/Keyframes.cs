using System.Diagnostics.CodeAnalysis;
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

/// <summary>A value at a time, and how the value arrives there from the key before.</summary>
public abstract class Keyframe<T>
    where T : struct
{
    public float Time { get; set; }
    public T Value { get; set; }
    public KeyInterpolation Interpolation { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;

    protected Keyframe()
    {
    }

    protected Keyframe(float time, T value, KeyInterpolation interpolation, Ease ease)
    {
        Time = time;
        Value = value;
        Interpolation = interpolation;
        Ease = ease;
    }
}

/// <summary>A float value at a time.</summary>
public sealed class FloatKey : Keyframe<float>
{
    // Scenes set a key's Time and Value by name; the ahead-of-time program keeps the inherited
    // properties of a generic base only when told.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(Keyframe<float>))]
    public FloatKey()
    {
    }

    public FloatKey(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
        : base(time, value, interpolation, ease)
    {
    }
}

/// <summary>A vector value (position, Euler angles, scale) at a time.</summary>
public sealed class Vector3Key : Keyframe<Vector3>
{
    // Scenes set a key's Time and Value by name; the ahead-of-time program keeps the inherited
    // properties of a generic base only when told.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(Keyframe<Vector3>))]
    public Vector3Key()
    {
    }

    public Vector3Key(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
        : base(time, value, interpolation, ease)
    {
    }
}

/// <summary>A colour at a time.</summary>
public sealed class ColorKey : Keyframe<Color>
{
    // Scenes set a key's Time and Value by name; the ahead-of-time program keeps the inherited
    // properties of a generic base only when told.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(Keyframe<Color>))]
    public ColorKey()
    {
    }

    public ColorKey(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
        : base(time, value, interpolation, ease)
    {
    }
}

/// <summary>Samples key lists: before the first key its value, after the last key its value.</summary>
public static class KeyCurve
{
    public static float Sample(List<FloatKey> keys, float time) =>
        Sample(keys, time, 0f, static (a, b, w) => a + ((b - a) * w));

    public static Vector3 Sample(List<Vector3Key> keys, float time) =>
        Sample(keys, time, Vector3.Zero, static (a, b, w) => a + ((b - a) * w));

    public static Color Sample(List<ColorKey> keys, float time) =>
        Sample(keys, time, Color.White, Color.LerpUnclamped);

    /// <summary>The value at <paramref name="time"/>; <paramref name="none"/> when there are no keys.</summary>
    static T Sample<TKey, T>(List<TKey> keys, float time, T none, Func<T, T, float, T> lerp)
        where TKey : Keyframe<T>
        where T : struct
    {
        int i = Find(keys, static k => k.Time, time, out float f);
        if (i < 0)
        {
            return none;
        }

        var a = keys[i];
        if (f <= 0f)
        {
            return a.Value;
        }

        var b = keys[i + 1];
        return lerp(a.Value, b.Value, Weight(b.Interpolation, b.Ease, f));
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
