namespace Tidewire.Platform.Timing;

/// <summary>The engine's time state for the current frame; <see cref="Time"/> reads it.</summary>
public sealed class Clock
{
    public const float MaxFrameDelta = 1f / 3f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; internal set; }
    /// <summary>Real seconds the host has stepped in all: the end of this frame's real-time window.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>The start of this frame's real-time window: input stamped between this and <see cref="RealtimeSinceStartup"/> belongs to it.</summary>
    public double FrameStartRealtime { get; internal set; }

    /// <summary>
    /// Where a moment on the real-time timeline falls in this frame, from 0 (its start) to 1 (its end),
    /// clamped; a motion that changes at an input is split there.
    /// </summary>
    public float FractionOfFrame(double realtime)
    {
        double length = RealtimeSinceStartup - FrameStartRealtime;
        return length <= 0 ? 1f : (float)Math.Clamp((realtime - FrameStartRealtime) / length, 0, 1);
    }
    internal bool InFixedStep { get; set; }

    /// <summary>1 runs the game at normal speed; 0 freezes frame time, fixed steps, waits, delayed calls and tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more") : value;
    }

    float timeScale = 1f;
    internal double fixedAccumulator;

    /// <summary>Scaled time with double precision, for long runs.</summary>
    public double TimePrecise { get; internal set; }

    /// <summary>Unscaled time with double precision: the host's clock at the start of this frame.</summary>
    public double UnscaledTimePrecise { get; internal set; }
}

/// <summary>Frame timing of the running engine, the way game code reads it.</summary>
public static class Time
{
    static Clock C => Engine.Require().Clock;

    /// <summary>
    /// Scaled duration of the last frame. Inside FixedUpdate it is the fixed step itself: each step
    /// already stands for that much scaled time, the same span the physics step moves bodies by.
    /// </summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => C.InFixedStep ? C.FixedTime : C.Time;

    public static float UnscaledTime => C.UnscaledTime;

    public static float FixedDeltaTime => C.FixedDeltaTime;

    public static float FixedTime => C.FixedTime;

    public static int FrameCount => C.FrameCount;

    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;

    /// <summary>Where a moment on the real-time timeline (an input's time) falls in this frame, 0 (start) to 1 (end).</summary>
    public static float FractionOfFrame(double realtime) => C.FractionOfFrame(realtime);

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
