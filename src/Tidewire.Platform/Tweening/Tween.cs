using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tweening;

/// <summary>
/// A value that glides from where it is to a target over a duration. Tweens
/// start in the engine's tween phase of the frame they are made in, capture
/// their start value when their delay is over, and end themselves when done.
/// Options chain: <c>Tween.To(...).SetDelay(1).SetEase(Ease.Linear).OnComplete(...)</c>.
/// </summary>
public abstract class Tween
{
    // Frame times are floats; a run of them may fall a hair short of the duration.
    const double EndTolerance = 1e-5;

    double delayLeft;
    double elapsed;
    bool started;
    bool paused;
    int loops = 1;
    Action? onComplete;
    Action? onUpdate;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>True while the tween runs on unscaled (real) time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    public int Loops => loops;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>The object the tween belongs to; <see cref="Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsActive && !paused;

    /// <summary>True when the tween ran to its end (not when killed without completing).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds run since the delay ended, over all loops.</summary>
    public float Elapsed => (float)elapsed;

    internal TweenRunner? Runner { get; set; }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        if (!started)
        {
            delayLeft = Delay;
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the ease by name, for eases that come from data ("InOutSine").</summary>
    public Tween SetEase(string easeName)
    {
        Ease = Easing.Parse(easeName);
        return this;
    }

    /// <summary>Runs on real time (true) or on scaled game time (false, the default).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Repeats the tween; -1 loops for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (also on Kill(complete: true)).</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Called after every frame's update of the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Finish();
            return;
        }

        IsActive = false;
    }

    /// <summary>Jumps to the end value, calls OnComplete and ends the tween.</summary>
    public void Complete() => Kill(true);

    /// <summary>Reads the start value; called when the delay is over.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float t);

    /// <summary>Advances by one frame; returns false when the tween is over and can be dropped.</summary>
    internal bool Step(float delta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is SceneObject so && so.IsDestroyed)
        {
            // The object went away: end quietly, without touching it or calling back.
            IsActive = false;
            return false;
        }

        if (paused)
        {
            return true;
        }

        double dt = IgnoreTimeScale ? unscaledDelta : delta;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > EndTolerance)
            {
                return true;
            }

            dt = Math.Max(0, -delayLeft);
            delayLeft = 0;
        }

        if (!started)
        {
            started = true;
            CaptureStart();
        }

        elapsed += dt;
        // A zero-length tween ends at once, whatever its loops.
        double total = Duration <= 0f ? 0 : loops < 0 ? double.PositiveInfinity : (double)loops * Duration;
        if (elapsed >= total - EndTolerance)
        {
            Finish();
            return false;
        }

        int loop = (int)Math.Floor(elapsed / Duration);
        double within = elapsed - (loop * (double)Duration);
        float f = (float)(within / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            f = 1f - f;
        }

        Apply(Easing.Evaluate(Ease, f));
        onUpdate?.Invoke();
        return IsActive;
    }

    void Finish()
    {
        if (!started)
        {
            started = true;
            CaptureStart();
        }

        IsActive = false;
        IsComplete = true;
        bool endsBackward = LoopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
        Apply(endsBackward ? 0f : 1f);
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }

    internal static TweenRunner CurrentRunner => Engine.Require().Tweens;

    static Tween Start(Tween t) => CurrentRunner.Add(t);

    // ---- factories ----

    /// <summary>Glides a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new ValueTween<float>(getter, setter, endValue, duration, Lerps.Float));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(new ValueTween<Vector2>(getter, setter, endValue, duration, Lerps.Vector2));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(new ValueTween<Vector3>(getter, setter, endValue, duration, Lerps.Vector3));

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Start(new ValueTween<Vector4>(getter, setter, endValue, duration, Lerps.Vector4));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(new ValueTween<Color>(getter, setter, endValue, duration, Lerps.Color));

    /// <summary>Glides a rotation along the shortest arc.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Start(new ValueTween<Quaternion>(getter, setter, endValue, duration, Lerps.Rotation));

    /// <summary>Glides a colour (the same as the colour overload of To).</summary>
    public static Tween ToColor(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration);

    /// <summary>Glides only the alpha of a colour; red, green and blue are read fresh each frame and kept.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Start(new ValueTween<float>(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration, Lerps.Float));

    /// <summary>Glides Euler angles, each angle taking the shorter way round.</summary>
    public static Tween ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 endDegrees, float duration) =>
        Start(new EulerTween(getter, setter, endDegrees, duration));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a tween with no value).</summary>
    public static Tween DelayedCall(float delay, Action callback) =>
        Start(new ValueTween<float>(static () => 0f, static _ => { }, 0f, 0f, Lerps.Float)).SetDelay(delay).OnComplete(callback);

    // ---- by target ----

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (for an object, also those of its
    /// transform and components); returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Engine.Current?.Tweens.KillTarget(target, complete) ?? 0;

    /// <summary>Kills every tween of the running engine.</summary>
    public static int KillAll(bool complete = false) => Engine.Current?.Tweens.KillAll(complete) ?? 0;

    /// <summary>True when <paramref name="target"/> has an active tween.</summary>
    public static bool IsTweening(object target) => Engine.Current?.Tweens.HasTweens(target) ?? false;
}
