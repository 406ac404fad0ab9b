using System.Diagnostics;

namespace Tidewire.Platform.Timing;

/// <summary>The parts of a frame whose cost is measured, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input, the clocks and the sound.</summary>
    Input,

    /// <summary>Fixed steps: FixedUpdate and physics.</summary>
    FixedSteps,

    /// <summary>Start, Update, timed steps, tweens, animation, LateUpdate, and the frame's end (switches, saves).</summary>
    Update,

    /// <summary>Handing the scene and the interface to the renderer.</summary>
    RenderSubmit,

    /// <summary>Waiting for the renderer to finish drawing (the software renderer draws here).</summary>
    GpuWait,

    /// <summary>Showing the frame.</summary>
    Present,
}

/// <summary>What one frame took: its whole time (frame start to frame start), the wait for its turn, and each phase's cost, in seconds.</summary>
public readonly record struct FrameSample(long Frame, double FrameTime, double Wait, double Input, double FixedSteps, double Update, double RenderSubmit, double GpuWait, double Present)
{
    /// <summary>The frame's work: every phase, without the wait.</summary>
    public double Work => Input + FixedSteps + Update + RenderSubmit + GpuWait + Present;
}

/// <summary>
/// Measures each phase of the engine's frames: the engine laps it as the frame goes, the renderer
/// laps the drawing, waiting and showing. Reading the clock costs some tens of nanoseconds a lap.
/// </summary>
public sealed class FrameTimer
{
    readonly double[] phases = new double[6];
    long last;

    /// <summary>The last whole frame.</summary>
    public FrameSample Last { get; private set; }

    /// <summary>
    /// Whether the renderer waits for the drawing apart from showing it, so the two are told apart
    /// (a frame log, the frame-time display, a benchmark). Waiting apart holds the frame's thread a
    /// little longer, so it is off unless someone looks; off, showing includes the wait.
    /// </summary>
    public bool SplitDrawing { get; set; }

    /// <summary>Seconds a host waited before this frame (set by the host before the frame runs).</summary>
    public double Wait { get; set; }

    /// <summary>Called after every frame with its sample.</summary>
    public event Action<FrameSample>? FrameMeasured;

    internal void Begin()
    {
        Array.Clear(phases);
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last lap to <paramref name="phase"/>.</summary>
    public void Lap(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        phases[(int)phase] += (now - last) / (double)Stopwatch.Frequency;
        last = now;
    }

    internal void End(long frame, double frameTime)
    {
        Last = new FrameSample(frame, frameTime, Wait, phases[0], phases[1], phases[2], phases[3], phases[4], phases[5]);
        Wait = 0;
        FrameMeasured?.Invoke(Last);
    }
}
