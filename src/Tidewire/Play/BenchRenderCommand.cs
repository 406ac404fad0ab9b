using System.Globalization;
using Tidewire.Platform.Desktop.Bench;
using Tidewire.Platform.Desktop.Hosting;

namespace Tidewire.Play;

/// <summary><c>tidewire bench render [--boxes N] [--frames N]</c>: our renderer against a bare raylib loop.</summary>
public static class BenchRenderCommand
{
    public static int Run(string[] args)
    {
        int boxes = 2000;
        int frames = 300;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                Console.Error.WriteLine($"tidewire bench render: {args[i]} takes a positive whole number");
                return 2;
            }

            switch (args[i])
            {
                case "--boxes":
                    boxes = n;
                    break;
                case "--frames":
                    frames = n;
                    break;
                default:
                    Console.Error.WriteLine($"tidewire bench render: unknown option '{args[i]}' (--boxes N, --frames N)");
                    return 2;
            }
        }

        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        Console.WriteLine(RenderBenchmark.Run(boxes, frames));
        return 0;
    }
}
