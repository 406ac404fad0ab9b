/*
 * Plays a chosen level by autoplay through the same desktop player as the game, at a capped frame
 * rate, and reports how even the frames were. Run sorts its own options from those it passes on to
 * DesktopOptions, checks the scene, then gives DesktopPlayer callbacks that set the engine up,
 * create it and feed it input before the run's frames are measured. The callbacks share the
 * script, the clock, the quality and the samples with Run through captured variables. Report turns
 * the samples into text.
 */
using System.Globalization;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.Timing;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Commands;
using Tidewire.Runner.Simulation;

namespace Tidewire.Play;

/// <summary>
/// <c>tidewire bench play SCENE</c>: plays a level by autoplay in the window at the frame-rate cap and
/// prints how even its frames were: the median, 99th and 99.9th percentile frame time, the share of
/// frames that ran over the budget (by more than a fifth, which a player sees as a stutter), and
/// where the time of an average frame went.
/// </summary>
public static class BenchPlayCommand
{
    public const string Usage = """
        usage: tidewire bench play SCENE [options]
          SCENE          a level: a scene name or number from the scene list, or a scene file
          --quality N    graphics quality 0..6 (default: the stored one)
          --fps N        frame-rate cap (default 60)
          --seconds S    seconds to play (default 60); the first second is not counted
          --width W      window width (default 1280)
          --height H     window height (default 720)
          --frame-log F  also write every frame (as play --frame-log)
          --no-dynamic-resolution  keep the 3D picture at full size (as play)
          --help         this text
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        double seconds = 60;
        // Collects the options that play knows as well; they are checked by DesktopOptions.Parse
        // further down, not in this loop.
        var play = new List<string>();
        string? scene = null;
        DesktopOptions options;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--seconds":
                        string v = CommandLine.Value(args, ref i);
                        // The lower bound of 2 leaves at least a second to measure after the
                        // uncounted first one. "NaN" parses as a number but fails both
                        // comparisons, so it is refused.
                        seconds = double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 2 && s <= 3600
                            ? s
                            : throw new ArgumentException($"--seconds takes a number of seconds from 2 to 3600, not '{v}'");
                        break;
                    case "--no-dynamic-resolution":
                        play.Add(args[i]);
                        break;
                    case "--quality" or "--fps" or "--width" or "--height" or "--frame-log":
                        play.Add(args[i]);
                        play.Add(CommandLine.Value(args, ref i));
                        break;
                    default:
                        // The first word without a dash is the scene. A second one is refused as
                        // an unknown option, just as a misspelt option is.
                        scene = scene is null && !args[i].StartsWith('-') ? args[i] : throw new ArgumentException($"unknown option '{args[i]}'");
                        break;
                }
            }

            if (scene is null)
            {
                throw new ArgumentException("which level? give a SCENE");
            }

            options = DesktopOptions.Parse(play);
            options.Scene = scene;
            options.SplitDrawing = true;
            // A throwaway engine looks the scene up before any window opens, so a wrong name is
            // refused like a wrong option. The engine that plays is created later, on the desktop
            // backend.
            FirstScene.Check(GameSetup.CreateEngine().Scenes, scene);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or IOException or UnauthorizedAccessException or SceneLoadException)
        {
            return CommandLine.Refuse("bench play", ex.Message);
        }

        // A cap of zero or less gives no frame count to work with, so 60 stands in for it here.
        int fps = options.TargetFps > 0 ? options.TargetFps : 60;
        int warmUp = fps;
        // The warm-up is one second of frames, so the total comes to seconds times fps. At 60 s
        // and 60 fps that is 3600 frames, of which 60 are warm-up and up to 3540 are measured.
        options.MaxFrames = warmUp + (int)Math.Round(seconds * fps) - fps;
        var samples = new List<FrameSample>();
        int? quality = null;
        ScriptedInput? script = null;
        var sinceStart = new System.Diagnostics.Stopwatch();
        Log.ConsoleLevel = LogLevel.Error;
        int code;
        try
        {
            // The order inside the set-up callback matters: the events are filled in before the
            // script is built from them, and the measuring handler is attached before the frames
            // to be measured.
            code = DesktopPlayer.Run(
                options,
                engine =>
                {
                    engine.Prefs = PreferenceStore.InMemory();
                    GameSetup.LoadFirstScene(engine, scene);
                    var events = new List<ScriptedEvent>();
                    Autoplay.Start(events);
                    Autoplay.FollowSceneChanges(engine);
                    script = new ScriptedInput(events);
                    engine.FrameTimer.FrameMeasured += s =>
                    {
                        // Taken from the first measured frame, warm-up included, when the engine
                        // has its level in force; later frames leave it alone.
                        quality ??= engine.RenderWorld.QualityLevel;
                        // At 60 fps, frames up to 60 are dropped and frame 61 is the first one
                        // kept.
                        if (s.Frame > warmUp)
                        {
                            samples.Add(s);
                        }
                    };
                },
                backend => GameSetup.CreateEngine(backend: backend),
                (engine, frame) =>
                {
                    // As play does: the level's start taps are due once real time has reached them.
                    if (!sinceStart.IsRunning)
                    {
                        // Started on the first frame and not before the player runs, so that
                        // opening the window and loading the scene don't use up the time of the
                        // start taps.
                        sinceStart.Start();
                    }

                    // Time begins at one sixtieth of a second: half a second after the first frame
                    // the script is given about 0.517 s.
                    script?.Apply(engine.Input, (int)frame, (1.0 / 60) + sinceStart.Elapsed.TotalSeconds);
                });
        }
        catch (SceneLoadException ex)
        {
            return CommandLine.Fail("bench play", ex.Message, CommandLine.BadArguments);
        }

        // With nothing measured there is nothing to report. The player's own exit code is kept if
        // it tells of a failure; a 0 would wrongly read as a finished benchmark, so it becomes
        // CouldNotRun.
        if (samples.Count == 0)
        {
            Console.Error.WriteLine("tidewire bench play: no frame was measured");
            return code != 0 ? code : CommandLine.CouldNotRun;
        }

        // The quality is stored before a sample is added, so with samples present it has a value
        // and the 0 is not used.
        Console.WriteLine(Report(scene, quality ?? 0, fps, samples));
        return code;
    }

    /// <summary>The figures of a run, in one paragraph.</summary>
    public static string Report(string scene, int quality, int fps, IReadOnlyList<FrameSample> samples)
    {
        // Sorted ascending, as the ranks and the last entry, printed as the longest, rely on it.
        // The samples must not be empty.
        var times = samples.Select(s => s.FrameTime).Order().ToArray();
        // In seconds: a cap of 60 gives a budget of 16.67 ms and a limit of 20 ms. A frame of
        // exactly the limit does not count as over it.
        double budget = 1.0 / fps, stutter = budget * 1.2;
        // The cast keeps the division from being a whole-number one, which would give 0 for nearly
        // any run: 3 slow frames of 3540 print as 0.08 %.
        double over = times.Count(t => t > stutter) / (double)times.Length;
        // The samples hold seconds; the factor turns their average into milliseconds.
        double Mean(Func<FrameSample, double> f) => samples.Average(f) * 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench play {scene}: quality {quality}, cap {fps} fps, {times.Length} frames over {times.Sum():0.0} s: " +
            $"p50 {FrameTimeHistory.NearestRank(times, 0.5) * 1000:0.00} ms, p99 {FrameTimeHistory.NearestRank(times, 0.99) * 1000:0.00} ms, " +
            $"p99.9 {FrameTimeHistory.NearestRank(times, 0.999) * 1000:0.00} ms, longest {times[^1] * 1000:0.00} ms; " +
            $"{over * 100:0.00} % of frames over {stutter * 1000:0.0} ms (the {budget * 1000:0.00} ms budget and a fifth)\n" +
            $"  an average frame: wait {Mean(s => s.Wait):0.00} ms, input {Mean(s => s.Input):0.00}, fixed steps {Mean(s => s.FixedSteps):0.00}, " +
            $"update {Mean(s => s.Update):0.00}, render submit {Mean(s => s.RenderSubmit):0.00}, GPU wait {Mean(s => s.GpuWait):0.00}, present {Mean(s => s.Present):0.00} ms");
    }
}
