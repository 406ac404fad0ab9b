/*
 * Times the way from the title menu to the first frame of a level, over and over in one process.
 * Run reads the options and, for every load, makes a new engine and host, on the headless backend
 * or on one window shared by the loads. Time then settles the menu, queues the start key and steps
 * until the level has drawn. Run sorts the results and prints them, with the first load and the
 * time from launch to the menu's first frame apart.
 */
using System.Diagnostics;
using System.Globalization;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Commands;

namespace Tidewire.Play;

/// <summary>
/// <c>tidewire bench load</c>: how long a level takes to show after the start key on the title menu,
/// in the window (or headless), with the loading overlay's minimum display time and without it.
/// </summary>
public static class BenchLoadCommand
{
    public const string Usage = """
        usage: tidewire bench load [options]
          --runs N       loads to time (default 10); the median, fastest and slowest are printed
          --headless     no window: the same loads on the headless backend
          --no-minimum   the loading overlay switches as soon as the level is ready
          --help         this text
        """;

    const string Menu = "Title";
    const string Level = "FirstLight";

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        int runs = 10;
        bool headless = false, noMinimum = false;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--runs":
                        string v = CommandLine.Value(args, ref i);
                        // At least one run is required, so the list of times has a first, middle
                        // and last entry to print.
                        runs = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"--runs takes a positive whole number, not '{v}'");
                        break;
                    case "--headless":
                        headless = true;
                        break;
                    case "--no-minimum":
                        noMinimum = true;
                        break;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("bench load", ex.Message);
        }

        // A headless run opens no window and so does without a display.
        if (!headless && !DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        Log.ConsoleLevel = LogLevel.Error;
        var times = new List<double>();
        if (headless)
        {
            for (int i = 0; i < runs; i++)
            {
                var engine = GameSetup.CreateEngine();
                var host = new HeadlessHost(engine);
                times.Add(Time(engine, host.Step, noMinimum));
            }
        }
        else
        {
            // Opened once, outside the loop, so that opening a window is no part of a load; just
            // the engine, backend and host are new each time.
            using var window = new DesktopWindow(1280, 720, fullScreen: false);
            using var renderer = new DesktopRenderer(window);
            for (int i = 0; i < runs; i++)
            {
                var engine = GameSetup.CreateEngine(backend: new DesktopBackend(window, renderer));
                var host = new DesktopHost(engine, window, targetFps: 0);
                // The lambda drops the result of Step, which makes it fit the Action that Time
                // takes.
                times.Add(Time(engine, () => host.Step(), noMinimum));
            }
        }

        // Must be read before the sort, which loses the order in which the loads were run.
        double first = times[0];
        times.Sort();
        // The median is the entry at half the count: of 10 loads, index 5, the sixth fastest, with
        // no averaging of the middle two.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench load: {(headless ? "headless" : "window 1280x720")}, {(noMinimum ? "no overlay minimum" : "overlay minimum " + MinimumSeconds() + " s")}: " +
            $"start key to the level's first frame, median {times[times.Count / 2]:0.0} ms, fastest {times[0]:0.0} ms, slowest {times[^1]:0.0} ms over {times.Count} loads; " +
            $"first load {first:0.0} ms; the menu's first frame {firstFrameAfterLaunch:0} ms after launch"));
        return 0;
    }

    /// <summary>
    /// Kept across loads and set by the first one alone, since later menus in the same process say
    /// nothing about its launch. Null means that no menu has been drawn yet.
    /// </summary>
    static double? firstFrameAfterLaunch;

    /// <summary>
    /// Read from a fresh overlay, so the printed figure follows the overlay's own default.
    /// </summary>
    static string MinimumSeconds() => new LoadingOverlay().MinimumSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Milliseconds from the start key on a settled title menu to the end of the level's first frame.</summary>
    static double Time(Engine engine, Action step, bool noMinimum)
    {
        engine.Prefs = PreferenceStore.InMemory();
        GameSetup.LoadFirstScene(engine, Menu);
        step();
        // From the process's start: the runtime's own start, our start-up, the window and the menu's first frame.
        firstFrameAfterLaunch ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // 29 further frames make 30 with the one above, so the menu's own start-up work is not
        // counted in the load.
        for (int i = 1; i < 30; i++)
        {
            step();
        }

        // Started before the key is queued, so the frame that handles the key counts towards the
        // load.
        var clock = Stopwatch.StartNew();
        engine.Input.QueueKey(KeyCode.Return, true);
        engine.Input.QueueKey(KeyCode.Return, false);
        step();
        // Can be done only after the step above, in which the key may bring up the overlay. If
        // none is active there is nothing to shorten and the load runs as it is.
        if (noMinimum && LoadingScreen.Active is { } overlay)
        {
            overlay.MinimumSeconds = 0f;
            overlay.ProgressSpeed = float.MaxValue;
        }

        while (engine.Scenes.ActiveScene.Name != Level)
        {
            // Looked at between steps, so a load that never arrives ends with an exception instead
            // of an endless loop. A single step that takes long is not cut short.
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("the level did not load within 30 s");
            }

            step();
        }

        // The switch happens at a frame's end; the next frame is the level's first drawn one.
        step();
        // Includes the step just made, so drawing the level's first frame is part of the figure.
        return clock.Elapsed.TotalMilliseconds;
    }
}
