using Tidewire.Platform.Input;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Runs an engine without a screen at a fixed frame time, so a test or a
/// simulated level is exact and repeatable.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        }

        Engine = engine;
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    public double FrameTime { get; }

    /// <summary>Scripted input fed in at the start of each frame.</summary>
    public ScriptedInput? Script { get; set; }

    /// <summary>Real seconds run so far.</summary>
    public double Elapsed { get; private set; }

    public void Step() => Step(FrameTime);

    /// <summary>Runs one frame of <paramref name="frameTime"/> real seconds (uneven frames, a slow machine).</summary>
    public void Step(double frameTime)
    {
        Engine.MakeCurrent();
        Elapsed += frameTime;
        Script?.Apply(Engine.Input, Engine.Clock.FrameCount + 1, Elapsed);
        Engine.Step(frameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling((seconds / FrameTime) - 1e-9));

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
