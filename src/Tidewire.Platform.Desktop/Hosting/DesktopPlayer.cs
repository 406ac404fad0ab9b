using Tidewire.Platform.Desktop.Audio;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Storage;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>Plays the game in a window: <c>tidewire play</c>.</summary>
public static class DesktopPlayer
{
    /// <summary>The exit code of a run that logged an error it could not get past (simulate uses the same).</summary>
    public const int LoggedErrorExitCode = 1;

    /// <summary>
    /// Opens the window, sound and renderer, lets <paramref name="loadFirstScene"/>
    /// set the engine up (preference store, first scene), and runs until the game
    /// quits or the window closes. Returns the process exit code: 0; 1 when the
    /// preference store could not be written or a save failed (the player was told
    /// on screen, and the log says why); or 3 when there is no display (checked
    /// before raylib is touched).
    /// <paramref name="createEngine"/> makes the engine (a plain one when null);
    /// <paramref name="beforeFrame"/> runs before every frame with its number (scripted taps, extra screenshots).
    /// </summary>
    public static int Run(DesktopOptions options, Action<Engine> loadFirstScene, Func<Engine>? createEngine = null, Action<Engine, long>? beforeFrame = null)
    {
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        var engine = createEngine?.Invoke() ?? new Engine();
        using var window = new DesktopWindow(options.Width, options.Height, options.FullScreen);
        Texture2D.FileDecoder ??= RaylibImages.Decode;
        using var renderer = new DesktopRenderer(window);
        engine.Renderer = renderer;
        using var sound = DesktopSound.Open(engine);
        var host = new DesktopHost(engine, window, options.TargetFps);

        loadFirstScene(engine);
        PreferenceNotices.Attach(engine);
        QualitySettings.RestoreStoredLevel();
        if (options.Quality is int q)
        {
            // A level given on the command line is for this run only.
            RenderWorld.Of(engine).QualityLevel = q;
        }

        // A path on the command line is taken from the current folder.
        string screenshot = Path.GetFullPath(options.ScreenshotPath);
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

        engine.Renderer = null;
        return engine.Prefs.HadWriteFailure ? LoggedErrorExitCode : 0;
    }
}
