using System.Numerics;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// One frame of the window host: read input until the frame is due, stamping every event with
/// when it was read, then step the engine by the real time since the last step.
/// Stamps and steps come from the same clock: a step closes its real-time window at the moment
/// it is measured, and anything read after that moment is stamped past the window's end, so an
/// event always lands inside the window of the step that first sees it.
/// </summary>
sealed class FrameLoop
{
    /// <summary>The first frame has no frame before it to measure from.</summary>
    const double FirstFrame = 1.0 / 60.0;

    readonly Engine engine;
    readonly DesktopInput input;
    readonly IRawInput raw;
    readonly Func<Vector2, Vector2> toGame;
    readonly Func<double> now;
    readonly FramePacer pacer;
    readonly Action pollBetweenFrames;
    double stepAt = double.NaN;

    /// <param name="engine">the engine the loop steps</param>
    /// <param name="input">where the window's input is queued for the engine</param>
    /// <param name="raw">what the window library reports</param>
    /// <param name="toGame">window pixels to game pixels</param>
    /// <param name="now">seconds on the host's clock</param>
    /// <param name="sleep">sleeps the given seconds (a millisecond at most) while waiting for the next frame</param>
    /// <param name="spin">lets a moment pass without sleeping, for the last stretch before a frame is due (null: sleep all the way)</param>
    public FrameLoop(Engine engine, DesktopInput input, IRawInput raw, Func<Vector2, Vector2> toGame, Func<double> now, Action<double> sleep, Action? spin = null)
    {
        this.engine = engine;
        this.input = input;
        this.raw = raw;
        this.toGame = toGame;
        this.now = now;
        pacer = new FramePacer(now, sleep, spin);
        pollBetweenFrames = () =>
        {
            raw.PollEvents();
            Read();
        };
    }

    /// <summary>Frames per second at most; 0: as fast as the machine goes.</summary>
    public int TargetFps
    {
        get => pacer.TargetFps;
        set
        {
            pacer.TargetFps = Math.Max(0, value);
            engine.FrameOverlay.Budget = 1.0 / (pacer.TargetFps > 0 ? pacer.TargetFps : 60);
        }
    }

    /// <summary>Seconds the last frame waited for its turn (part of its frame time, none of its work).</summary>
    public double LastWait => pacer.LastWait;

    /// <summary>Reads input until the frame is due, runs <paramref name="beforeStep"/>, then steps the engine.</summary>
    public void Run(Action? beforeStep = null)
    {
        if (double.IsNaN(stepAt))
        {
            stepAt = now() - FirstFrame;
        }

        // What the window library gathered while the last frame was drawn and shown.
        Read();
        pacer.Wait(pollBetweenFrames);
        engine.FrameTimer.Wait = pacer.LastWait;
        beforeStep?.Invoke();
        double t = now();
        double delta = t - stepAt;
        stepAt = t;
        engine.Step(delta);
    }

    /// <summary>Where the moment <paramref name="t"/> on the host's clock falls on the engine's real-time line.</summary>
    double Stamp(double t) => engine.Clock.RealtimeSinceStartup + (t - stepAt);

    void Read() => input.Poll(engine.Input, raw, toGame, Stamp(now()));
}
