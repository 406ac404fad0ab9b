using System.Diagnostics;
using Raylib_cs;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// Runs an engine in the window on the real clock: each frame it reads the
/// window and input, then steps the engine by the real time since the last
/// frame (the renderer draws and shows the frame inside the step).
/// </summary>
public sealed class DesktopHost
{
    readonly Stopwatch clock = new();
    double last;

    public DesktopHost(Engine engine, DesktopWindow window, int targetFps = 60)
    {
        Engine = engine;
        Window = window;
        Input = new DesktopInput();
        Input.FullScreenToggleRequested += window.ToggleFullScreen;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
    }

    public Engine Engine { get; }

    public DesktopWindow Window { get; }

    public DesktopInput Input { get; }

    /// <summary>Called each frame after the window's input is queued and before the engine steps (scripted input, tools).</summary>
    public Action<Engine>? AfterInput { get; set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Sets the frame-rate cap (0: as fast as possible).</summary>
    public static void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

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

        Window.Update(Engine);
        Input.Poll(Engine.Input, Window);
        AfterInput?.Invoke(Engine);
        double delta;
        if (!clock.IsRunning)
        {
            clock.Start();
            delta = 1.0 / 60.0;
        }
        else
        {
            double now = clock.Elapsed.TotalSeconds;
            delta = now - last;
            last = now;
        }

        Engine.Step(delta);
        Frames++;
        return !Engine.QuitRequested;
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
