/*
 * Tweens that read their start value through a getter when CaptureStart runs and write a blend of
 * start and end through a setter on each Apply. CaptureStart has to come first, because until then
 * the start is just the type's default. The generic tween is handed its blend as a delegate of the
 * shape Lerps holds, while the Euler one adds a fraction of a per-axis change.
 */
using System.Numerics;

namespace Tidewire.Platform.Tweening;

/// <summary>A tween of one value through a getter and a setter.</summary>
sealed class ValueTween<T> : Tween
    where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly T end;
    readonly Func<T, T, float, T> lerp;
    T start;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
    }

    protected override void CaptureStart() => start = getter();

    /// <summary>
    /// At exactly 1 the end value itself is written, so rounding in the blend can't leave the value
    /// slightly off.
    /// </summary>
    protected override void Apply(float t) => setter(t == 1f ? end : lerp(start, end, t));
}

/// <summary>Euler angles, each component gliding the shorter way to its target.</summary>
sealed class EulerTween : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 end;
    Vector3 start;
    Vector3 change;

    public EulerTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    protected override void CaptureStart()
    {
        start = getter();
        // Going from 350 to 10 degrees is a change of 20, not -340, so halfway is 360 rather than
        // 180.
        change = new Vector3(Euler.DeltaAngle(start.X, end.X), Euler.DeltaAngle(start.Y, end.Y), Euler.DeltaAngle(start.Z, end.Z));
    }

    /// <summary>
    /// The sum may finish a full turn away from the end (370 for 10), so the last step writes the
    /// end as given.
    /// </summary>
    protected override void Apply(float t) => setter(t == 1f ? end : start + (change * t));
}

/// <summary>Unclamped interpolations, so overshooting eases (back, elastic) overshoot.</summary>
static class Lerps
{
    /// <summary>
    /// With a = 10 and b = 20, t = 1.1 gives 21.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Platform.Color.LerpUnclamped(a, b, t);
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
