using Tidewire.Platform.Desktop.Audio;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>Plays the game in a window: <c>tidewire play</c>.</summary>
public static class DesktopPlayer
{
    /// <summary>The exit code of a run that logged an error it could not get past (simulate uses the same).</summary>
    public const int LoggedErrorExitCode = 1;

    /// <summary>
    /// Opens the window, sound and renderer, lets <paramref name="loadFirstScene"/>
    /// set the engine up (preference store, first scene), and runs until the game
    /// quits or the window closes. Returns the process exit code: 0; 1 when an error
    /// was logged while running, or the preference store could not be written or a
    /// save failed (the player was told on screen, and the log says why); or 3 when
    /// there is no display (checked before raylib is touched).
    /// <paramref name="createEngine"/> makes the engine with the window's backend (a plain one when null);
    /// <paramref name="beforeFrame"/> runs before every frame with its number (scripted taps, extra screenshots).
    /// </summary>
    public static int Run(DesktopOptions options, Action<Engine> loadFirstScene, Func<IEngineBackend, Engine>? createEngine = null, Action<Engine, long>? beforeFrame = null)
    {
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        // Only levels with the window's own sample count open a multisampled window; a change across that line shows at the next start.
        int startLevel = Math.Clamp(options.Quality ?? options.StoredQuality ?? QualityTable.DefaultLevel, 0, QualityTable.Levels.Count - 1);
        using var window = new DesktopWindow(options.Width, options.Height, options.FullScreen, multisampled: DesktopWindow.WantsMultisampledWindow(QualityTable.Levels[startLevel]));
        using var renderer = new DesktopRenderer(window);
        using var sound = DesktopSound.Open();
        var backend = new DesktopBackend(window, renderer, sound);
        var engine = createEngine?.Invoke(backend) ?? new Engine(backend);
        var host = new DesktopHost(engine, window, options.TargetFps);
        int errors = 0;
        engine.LogReceived += e =>
        {
            if (e.Level is Platform.Hosting.LogLevel.Error or Platform.Hosting.LogLevel.Exception)
            {
                errors++;
            }
        };

        engine.Scenes.GiveBackLoadMemory = true;
        loadFirstScene(engine);
        PreferenceNotices.Attach(engine);
        QualitySettings.RestoreStoredLevel();
        if (options.Quality is int q)
        {
            // A level given on the command line is for this run only.
            engine.RenderWorld.QualityLevel = q;
        }

        // A path on the command line is taken from the current folder.
        string screenshot = Path.GetFullPath(options.ScreenshotPath);
        engine.FrameOverlay.Visible = options.ShowFrameTimes;
        engine.RenderWorld.DynamicResolution.Enabled = options.DynamicResolution;
        using var frameLog = options.FrameLog is { } logPath ? Platform.Timing.FrameLog.Create(Path.GetFullPath(logPath)) : null;
        if (frameLog is not null)
        {
            engine.FrameTimer.FrameMeasured += frameLog.Write;
        }

        engine.FrameTimer.SplitDrawing = frameLog is not null || options.SplitDrawing;

        // After the window's own input, so scripted pointer positions are not overwritten by the real mouse.
        if (beforeFrame is not null)
        {
            host.AfterInput = e => beforeFrame(e, host.Frames + 1);
        }

        host.Run(frame =>
        {
            if (frame == options.ScreenshotAfter)
            {
                ScreenCapture.CaptureScreenshot(screenshot);
            }
            else if ((options.ExitAfterScreenshot && frame == options.ScreenshotAfter + 1) || frame > options.MaxFrames)
            {
                engine.Quit();
            }
        });

        return errors > 0 || engine.Prefs.HadWriteFailure ? LoggedErrorExitCode : 0;
    }
}
