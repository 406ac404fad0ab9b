/*
 * Plays one fixed level by autoplay in a real window and measures how long every step of the host
 * takes. Run reads the options, opens the window and renderer, builds an engine on them, loads the
 * level, then steps it until the level is won, the chosen part of the song is over, the host stops
 * or three minutes have passed. The frames kept on the way, as pairs of song time and
 * milliseconds, go to Report, which turns them into one line of text.
 */
using System.Diagnostics;
using System.Globalization;
using Tidewire.Game.Level;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Commands;
using Tidewire.Runner.Simulation;

namespace Tidewire.Play;

/// <summary>
/// <c>tidewire bench level</c>: the first level playing itself in the window at one quality level,
/// uncapped; prints the frame times over the run and over its busiest second (the slowest one).
/// </summary>
public static class BenchLevelCommand
{
    public const string Usage = """
        usage: tidewire bench level [options]
          --quality 0..6   the quality level to play at (default 3)
          --seconds S      seconds of the song to time from its start (default: the whole level)
          --width W        window width (default 1280)
          --height H       window height (default 720)
          --help           this text
        """;

    const string Level = "FirstLight";

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        int quality = 3, width = 1280, height = 720;
        // With no --seconds the song can't pass this value, so the run lasts until one of the
        // other ends.
        double seconds = double.MaxValue;
        try
        {
            // The index is handed on by reference to Whole, so an option's value is stepped over
            // and not read as an option on the next pass.
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--quality":
                        // The upper bound comes from the quality table, so the later look-ups by
                        // this index stay inside it.
                        quality = Whole(args, ref i, 0, QualityTable.Levels.Count - 1);
                        break;
                    case "--seconds":
                        seconds = Whole(args, ref i, 1, 600);
                        break;
                    case "--width":
                        width = Whole(args, ref i, 160, 7680);
                        break;
                    case "--height":
                        height = Whole(args, ref i, 120, 4320);
                        break;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("bench level", ex.Message);
        }

        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        Log.ConsoleLevel = LogLevel.Error;
        // Opened as the game opens it for this level: multisampled only where the level anti-aliases.
        using var window = new DesktopWindow(width, height, fullScreen: false, resizable: false, multisampled: DesktopWindow.WantsMultisampledWindow(QualityTable.Levels[quality]));
        // Declared after the window and so disposed before it, while the window it draws to still
        // exists.
        using var renderer = new DesktopRenderer(window);
        var engine = GameSetup.CreateEngine(backend: new DesktopBackend(window, renderer));
        // Stored as the settings would store it, so the level's own checks (post effects, costly objects) see it.
        engine.Prefs = PreferenceStore.InMemory();
        engine.Prefs.SetInt(QualitySettings.QualityLevelKey, quality);
        // The renderer's world holds a level of its own, so it is set beside the stored
        // preference; both must name the same level for the figures to belong to it.
        engine.RenderWorld.QualityLevel = quality;
        var host = new DesktopHost(engine, window, targetFps: 0);
        Autoplay.FollowSceneChanges(engine);
        // The quality is set and autoplay attached before this load, so both are in place when the
        // level starts.
        GameSetup.LoadFirstScene(engine, Level);
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>()
            ?? throw new InvalidOperationException($"{Level} has no MainLine");

        var frames = new List<(double Song, double Ms)>();
        // Real time, not song time: it ends the run even when the song never starts or the level
        // is never won.
        var limit = Stopwatch.StartNew();
        while (!line.Win && limit.Elapsed < TimeSpan.FromMinutes(3))
        {
            long before = Stopwatch.GetTimestamp();
            // When the host reports that it is done, the loop ends and the frames gathered so far
            // are still reported.
            if (!host.Step())
            {
                break;
            }

            double ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            double song = line.start_audio?.Time ?? 0;
            // The first half second of the song is left out. With --seconds 10, a frame at 0.4 s
            // is skipped, one at 9.99 s is kept and one at 10.01 s ends the loop. Without a song
            // the time reads 0, so nothing is kept.
            if (line.start && song > 0.5 && song <= seconds)
            {
                frames.Add((song, ms));
            }
            else if (song > seconds)
            {
                break;
            }
        }

        // Report needs at least one frame: its percentiles index into the sorted list.
        if (frames.Count == 0)
        {
            return CommandLine.Fail("bench level", "the level drew no frame while its song played", CommandLine.CouldNotRun);
        }

        Console.WriteLine(Report(frames, quality, width, height, renderer.LastFrame));
        return 0;
    }

    static string Report(List<(double Song, double Ms)> frames, int quality, int width, int height, FrameStats last)
    {
        var sorted = frames.Select(f => f.Ms).Order().ToList();
        // Takes the frame at the cut-off without interpolating. Of 10 frames, 0.5 gives index 5,
        // the sixth fastest, and 0.99 gives 9.9, cut to 9, the slowest. The Min keeps the index on
        // the list should q be 1.
        double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        // The busiest moment: the second of the song whose frames took longest on average.
        var busiest = frames.GroupBy(f => (int)f.Song).Select(g => (Second: g.Key, Mean: g.Average(f => f.Ms))).MaxBy(g => g.Mean);
        return string.Create(CultureInfo.InvariantCulture,
            $"bench level: {Level} at quality {quality} ({QualityTable.Levels[quality].Name}), window {width}x{height}, picture {last.PictureWidth}x{last.PictureHeight}, " +
            $"{frames.Count} frames: median {P(0.5):0.00} ms ({1000 / P(0.5):0} fps), p95 {P(0.95):0.00} ms, p99 {P(0.99):0.00} ms; " +
            $"busiest second {busiest.Second}-{busiest.Second + 1} s of the song: mean {busiest.Mean:0.00} ms ({1000 / busiest.Mean:0} fps)");
    }

    /// <summary>
    /// Reads the value after an option as a whole number within the bounds, both included. Anything
    /// else, such as "1.5" or 9 for a maximum of 6, throws the ArgumentException that Run turns
    /// into a refusal.
    /// </summary>
    static int Whole(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        // Taken before the next call can move the index, so the message names the option and not
        // its value.
        string option = args[i];
        string v = CommandLine.Value(args, ref i);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not '{v}'");
    }
}
