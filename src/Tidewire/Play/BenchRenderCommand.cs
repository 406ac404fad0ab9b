using System.Globalization;
using Tidewire.Platform.Desktop.Bench;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Runner.Commands;

namespace Tidewire.Play;

/// <summary><c>tidewire bench render [--boxes N] [--frames N]</c>: our renderer against a bare raylib loop.</summary>
public static class BenchRenderCommand
{
    public const string Usage = """
        usage: tidewire bench render [options]
          --boxes N    boxes in the scene (default 2000)
          --frames N   frames to time (default 300)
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
        try
        {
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
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("bench render", ex.Message);
        }

        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        Console.WriteLine(RenderBenchmark.Run(boxes, frames));
        return 0;
    }

    // Far past what the renderer is measured at, short of a run that never ends or fills the memory.
    const int MaxBoxes = 1_000_000;
    const int MaxFrames = 1_000_000;

    static int Positive(IReadOnlyList<string> args, ref int i, int max)
    {
        string option = args[i];
        string v = CommandLine.Value(args, ref i);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= max
            ? n
            : throw new ArgumentException($"{option} takes a whole number from 1 to {max:N0}, not '{v}'");
    }
}
