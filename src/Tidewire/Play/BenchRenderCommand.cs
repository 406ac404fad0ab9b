/*
 * Times the renderer from the command line and prints the results. Run reads the options, checks
 * the level name and the display, and only then starts work that needs a window, so a mistyped
 * option is refused at once. The field of boxes is timed first; unless --boxes-only is given,
 * RunLevel then picks a moment in the level and has it timed, with the shadow costs last. The
 * helpers at the end turn option text into numbers within fixed limits and throw
 * ArgumentException, which Run turns into a refusal.
 */
using System.Globalization;
using Tidewire.Platform.Desktop.Bench;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Commands;

namespace Tidewire.Play;

/// <summary>
/// <c>tidewire bench render</c>: our renderer against a bare raylib loop, on a field of boxes and on a
/// level's busiest moment (at full size and in a tiny window), and the shadow map's cost per quality level.
/// </summary>
public static class BenchRenderCommand
{
    public const string Usage = """
        usage: tidewire bench render [options]
          --boxes N    boxes in the scene (default 2000)
          --frames N   frames to time (default 300)
          --scene NAME the level whose busiest moment is timed too (default FirstLight)
          --at S       time the level at song second S instead of its busiest moment
          --boxes-only only the field of boxes
          --help       this text
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        int boxes = 2000;
        int frames = 300;
        string scene = "FirstLight";
        double? at = null;
        bool boxesOnly = false;
        try
        {
            // The helpers take i by reference and leave it on the option's value, so the loop's
            // own i++ moves on to the next option.
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--boxes":
                        boxes = Positive(args, ref i, MaxBoxes);
                        break;
                    case "--frames":
                        frames = Positive(args, ref i, MaxFrames);
                        break;
                    case "--scene":
                        scene = CommandLine.Value(args, ref i);
                        break;
                    case "--at":
                        at = Seconds(args, ref i);
                        break;
                    case "--boxes-only":
                        boxesOnly = true;
                        break;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("bench render", ex.Message);
        }

        string content = Path.Combine(AppContext.BaseDirectory, "content");
        // Problem gives null for a level that can be loaded and otherwise the text to show. With
        // --boxes-only no level is played, so its name is not looked up.
        if (!boxesOnly && FirstScene.Problem(GameSetup.CreateEngine(content).Scenes, scene) is { } problem)
        {
            return CommandLine.Refuse("bench render", "--scene: " + problem);
        }

        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        Console.WriteLine(RenderBenchmark.Run(boxes, frames));
        if (!boxesOnly)
        {
            RunLevel(content, scene, at, frames);
        }

        return 0;
    }

    // Far past what the renderer is measured at, short of a run that never ends or fills the memory.
    const int MaxBoxes = 1_000_000;
    const int MaxFrames = 1_000_000;
    const int MaxSeconds = 3600;

    static void RunLevel(string content, string scene, double? at, int frames)
    {
        // Without --at the level is first played through headless to find the moment, which costs
        // time before anything is drawn; with --at that run is skipped.
        double moment = at ?? LevelBenchScene.BusiestMoment(content, scene);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} at song second {moment:0.0}, frozen; shadows off for the comparison:"));
        // The benchmark supplies the window and renderer when it calls this; the level, content
        // folder and moment are captured here.
        SceneRenderBenchmark.SceneLoader load = (window, renderer) => LevelBenchScene.PlayTo(content, scene, moment, window, renderer);
        var report = SceneRenderBenchmark.Run(load, 1280, 720, frames);
        Console.WriteLine("  " + report.Full);
        Console.WriteLine("  " + report.Tiny);
        Console.WriteLine("shadow map at 1280x720:");
        foreach (var cost in report.Shadows)
        {
            Console.WriteLine("  " + cost);
        }
    }

    static double Seconds(IReadOnlyList<string> args, ref int i)
    {
        string v = CommandLine.Value(args, ref i);
        // The invariant culture makes "12.5" mean the same on every machine, and "12,5" is
        // refused. NaN fails the comparison with 0 and infinity fails the one with MaxSeconds, so
        // neither gets through.
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= MaxSeconds
            ? s
            : throw new ArgumentException($"--at takes song seconds from 0 to {MaxSeconds}, not '{v}'");
    }

    static int Positive(IReadOnlyList<string> args, ref int i, int max)
    {
        // Read before CommandLine.Value moves i, or the message below would name the value instead
        // of the option.
        string option = args[i];
        string v = CommandLine.Value(args, ref i);
        // With a max of 1,000,000, "1" and "1000000" pass, while "0", "-3", "2.5" and "1000001"
        // are refused. A number too large for an int fails to parse and gets the same message.
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= max
            ? n
            : throw new ArgumentException($"{option} takes a whole number from 1 to {max:N0}, not '{v}'");
    }
}
