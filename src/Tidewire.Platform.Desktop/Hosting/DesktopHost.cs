using System.Diagnostics;
using Raylib_cs;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// Runs an engine in the window on the real clock: each frame it reads the
/// window and input until the frame is due, then steps the engine by the real
/// time since the last frame (the renderer draws and shows the frame inside the step).
/// </summary>
public sealed class DesktopHost
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly FrameLoop loop;

    public DesktopHost(Engine engine, DesktopWindow window, int targetFps = 60)
    {
        Engine = engine;
        Window = window;
        Input = new DesktopInput();
        Input.FullScreenToggleRequested += window.ToggleFullScreen;
        // The host waits for the next frame itself, reading input as it waits; raylib's own wait reads none.
        // raylib's sleep is the finer one (to well under a millisecond, where .NET's rounds to whole ones);
        // the last stretch before a frame is due is spun, as a sleep can wake late.
        Raylib.SetTargetFPS(0);
        loop = new FrameLoop(engine, Input, RaylibRawInput.Instance, window.ToGame, () => clock.Elapsed.TotalSeconds, Raylib.WaitTime, Spin)
        {
            TargetFps = targetFps,
        };
    }

    public Engine Engine { get; }

    /// <summary>Seconds the last frame waited for its turn.</summary>
    public double LastWait => loop.LastWait;

    public DesktopWindow Window { get; }

    public DesktopInput Input { get; }

    /// <summary>Called each frame after the window's input is queued and before the engine steps (scripted input, tools).</summary>
    public Action<Engine>? AfterInput { get; set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The frame-rate cap (0: as fast as possible).</summary>
    public int TargetFps
    {
        get => loop.TargetFps;
        set => loop.TargetFps = value;
    }

    /// <summary>Runs one frame; false once the game should stop (quit asked for, or the window closed).</summary>
    public bool Step()
    {
        Engine.MakeCurrent();
        if (Engine.QuitRequested)
        {
            return false;
        }

        if (Raylib.WindowShouldClose())
        {
            Engine.Quit();
            return false;
        }

        loop.Run(() =>
        {
            DesktopWindow.Update(Engine);
            AfterInput?.Invoke(Engine);
        });
        Frames++;
        return !Engine.QuitRequested;
    }

    // Gives the processor to another thread when one is waiting, else passes a moment in place.
    static void Spin()
    {
        if (!Thread.Yield())
        {
            Thread.SpinWait(64);
        }
    }

    /// <summary>Runs until the game stops; <paramref name="beforeFrame"/> sees the number of the frame about to run.</summary>
    public void Run(Action<long>? beforeFrame = null)
    {
        while (true)
        {
            beforeFrame?.Invoke(Frames + 1);
            if (!Step())
            {
                break;
            }
        }

        // The totals of exceptions that were counted rather than written every frame.
        Tidewire.Platform.Hosting.Log.FlushRepeats();
    }
}
