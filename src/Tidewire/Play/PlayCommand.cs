using Tidewire.Boot;
using Tidewire.Platform.Desktop.Demo;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Storage;
using Tidewire.Platform.Timing;
using Tidewire.Simulation;

namespace Tidewire.Play;

/// <summary><c>tidewire play</c>: the game in a window.</summary>
public static class PlayCommand
{
    /// <summary>The window's first frame counts as this long (its clock starts with it).</summary>
    const double FirstFrame = 1.0 / 60.0;

    public const string ExtraUsage = """
          --input FILE                scripted input (the simulate format), for tests and bug reports
          --autoplay                  the level plays itself (the line's autoplay and its two start taps)
          --screenshot-every N        also a screenshot every N frames (PATH-FRAME.png beside --screenshot)
        """;

    public static int Run(string[] args)
    {
        var rest = new List<string>();
        string? inputFile = null;
        bool autoplay = false;
        int every = 0;
        DesktopOptions options;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--input" when i + 1 < args.Length:
                        inputFile = args[++i];
                        break;
                    case "--autoplay":
                        autoplay = true;
                        break;
                    case "--screenshot-every" when i + 1 < args.Length:
                        every = int.TryParse(args[++i], out int n) && n > 0 ? n : throw new ArgumentException("--screenshot-every wants a positive number of frames");
                        break;
                    default:
                        rest.Add(args[i]);
                        break;
                }
            }

            options = DesktopOptions.Parse(rest);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"tidewire play: {ex.Message}\n{DesktopOptions.Usage}{ExtraUsage}");
            return 2;
        }

        var events = new List<ScriptedEvent>();
        try
        {
            if (inputFile is not null)
            {
                events.AddRange(InputScript.Parse(File.ReadAllText(inputFile), inputFile));
            }
        }
        catch (Exception ex) when (ex is IOException or FormatException)
        {
            Console.Error.WriteLine($"tidewire play: {ex.Message}");
            return 2;
        }

        ScriptedInput? script = null;
        var sinceStart = new System.Diagnostics.Stopwatch();
        return DesktopPlayer.Run(
            options,
            engine =>
            {
                LoadFirstScene(engine, options);
                if (autoplay)
                {
                    LineHooks.StartAutoplay(events);
                }

                script = new ScriptedInput(events);
            },
            () => GameSetup.CreateEngine(),
            (engine, frame) =>
            {
                // Events are due once real time has reached them: the frame about to run ends about
                // now, and each event keeps its own time inside that frame (the line turns there).
                if (!sinceStart.IsRunning)
                {
                    sinceStart.Start();
                }

                script?.Apply(engine.Input, (int)frame, FirstFrame + sinceStart.Elapsed.TotalSeconds);
                if (every > 0 && frame % every == 0)
                {
                    var stem = Path.ChangeExtension(Path.GetFullPath(options.ScreenshotPath), null);
                    ScreenCapture.CaptureScreenshot($"{stem}-{frame:D5}.png");
                }
            });
    }

    static void LoadFirstScene(Engine engine, DesktopOptions options)
    {
        engine.Prefs = PreferenceStore.OpenDefault();
        if (options.Demo)
        {
            DemoScene.Load(engine);
            return;
        }

        GameSetup.LoadFirstScene(engine, options.Scene ?? "0");
    }
}
