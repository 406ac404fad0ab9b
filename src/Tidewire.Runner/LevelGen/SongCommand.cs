/*
 * Turns a song file into sound in memory, then saves that sound as a WAV file, measures its
 * loudness, or does both. Run first reads the arguments into a song path, an optional output path
 * and a loudness flag, and refuses the command before any rendering if they don't fit together.
 * SongLoader then makes one clip, which the save and the measurement share. The returned number
 * tells the outcome: 0 for success, otherwise the code from the refusal or failure helper.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Runner.Commands;

namespace Tidewire.Runner.LevelGen;

/// <summary>`tidewire song SONG.json -o OUT.wav`: renders a song file to a WAV file to listen to.</summary>
public static class SongCommand
{
    public const string Usage = """
        usage: tidewire song SONG.json [-o OUT.wav] [--loudness]
          SONG.json    a song file (content/songs/*.song.json)
          -o OUT.wav   where to write the rendered sound
          --loudness   say the song's integrated loudness (LUFS) and its peak
          --help       this text
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        string? input = null, output = null;
        bool loudness = false;
        try
        {
            // The order of the tests matters: known options come first, so whatever else starts
            // with a dash is refused as unknown, and only the rest can be the song.
            for (int i = 0; i < args.Count; i++)
            {
                if (args[i] == "-o")
                {
                    // Passing i by ref lets the helper move the loop past the value, so the path
                    // isn't then taken for the song.
                    output = CommandLine.Value(args, ref i);
                }
                else if (args[i] == "--loudness")
                {
                    loudness = true;
                }
                else if (args[i].StartsWith('-'))
                {
                    throw new ArgumentException($"unknown option '{args[i]}'");
                }
                else if (input is not null)
                {
                    throw new ArgumentException($"one song only (got '{input}' and '{args[i]}')");
                }
                else
                {
                    input = args[i];
                }
            }

            input = CommandLine.ExistingFile("the song", input ?? throw new ArgumentException("which song? give a song file (content/songs/NAME.song.json)"));
            // With --loudness alone the song is still rendered and measured, but no file is
            // written.
            if (output is null && !loudness)
            {
                throw new ArgumentException("where to? give -o OUT.wav (or --loudness)");
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("song", ex.Message);
        }

        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var bar = new Import.ConsoleProgress("song");
            Platform.Audio.AudioClip clip;
            // The finally ends the progress display even when loading throws, before the outer
            // catch reports the error.
            try
            {
                clip = SongLoader.Load(input, null, f => bar.Report("making the song", f));
            }
            finally
            {
                bar.Done();
            }

            Console.WriteLine($"song: {clip} rendered in {started.Elapsed.TotalSeconds:0.00} s");
            if (output is not null)
            {
                WavFile.Save(output, clip);
                Console.WriteLine($"song: written to {output}");
            }

            if (loudness)
            {
                // Samples counts per channel, so the buffer needs room for all channels: 48000
                // samples in 2 channels take 96000 floats.
                var samples = new float[clip.Samples * clip.Channels];
                clip.GetData(samples, 0);
                var m = Songs.SongLoudness.Of(samples, clip.Frequency);
                // The peak is a linear amplitude turned into decibels: 1.0 prints as 0.0 and 0.5
                // as -6.0. The invariant culture keeps the decimal point the same on every
                // machine.
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"song: integrated loudness {m.Lufs:0.0} LUFS, peak {20 * Math.Log10(m.Peak):0.0} dBFS"));
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or AudioFormatException or UnauthorizedAccessException or FormatException)
        {
            // A song that cannot be read or rendered, or a WAV that cannot be written: the command could not run.
            return CommandLine.Fail("song", ex.Message, CommandLine.CouldNotRun);
        }
    }
}
