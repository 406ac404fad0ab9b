using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Runner.LevelGen;

/// <summary>`tidewire song SONG.json -o OUT.wav`: renders a song file to a WAV file to listen to.</summary>
public static class SongCommand
{
    public const string Usage = "usage: tidewire song SONG.json -o OUT.wav";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 3 || args[1] != "-o")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var clip = SongLoader.Load(args[0], cacheFolder: null);
            WavFile.Save(args[2], clip);
            Console.WriteLine($"song: {clip} rendered in {started.Elapsed.TotalSeconds:0.00} s, written to {args[2]}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or AudioFormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"song: {ex.Message}");
            return 1;
        }
    }
}
