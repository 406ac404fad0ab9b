/*
 * Turns the arguments of the beats command into one of two jobs and an exit code. Run reads the
 * options in one pass and checks them against each other and the disk, with each bad argument
 * thrown as an ArgumentException that becomes a one-line refusal. Only then does it call
 * PrintBeats, which decodes one sound and runs BeatFinder on it, or Evaluate, which passes the
 * song files to BeatEvaluation and prints its table and means. Results go to standard output,
 * while notes and failures go to standard error.
 */
using System.Globalization;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Decoding;
using Tidewire.Runner.Commands;

namespace Tidewire.Runner.Beats;

/// <summary>
/// `tidewire beats SONG.(wav|ogg|flac|mp3)` prints the beats found in a sound file;
/// `tidewire beats --evaluate` measures the finder on our own songs and prints the table.
/// </summary>
public static class BeatsCommand
{
    public const string Usage = """
        usage: tidewire beats SOUND.(wav|ogg|flac|mp3)
               tidewire beats --evaluate [--content FOLDER] [--plain] [--song NAME]...
          SOUND           a sound file: prints its tempo, confidence and beat times
          --evaluate      render every song of the content folder, plain and in variations (other tempi, a
                          tempo ramp, swing, noise, a compressor), find their beats and print a table of the
                          F-measure within 70 ms and the tempo error
          --content DIR   the content folder (default: the program's own)
          --plain         only the songs as they ship
          --song NAME     only this song (content/songs/NAME.song.json); may be given more than once
          --help          this text
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        // Help is looked for anywhere in the arguments before parsing, so it wins even when
        // another argument is wrong.
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        string? input = null;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        bool evaluate = false, plain = false;
        // Stays empty when no --song is given, which Evaluate takes as every song.
        var only = new List<string>();
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--evaluate":
                        evaluate = true;
                        break;
                    case "--plain":
                        plain = true;
                        break;
                    case "--content":
                        // Value moves i onto the option's value and the loop's i++ then steps past
                        // it, so the value is not read again as a sound file.
                        content = CommandLine.Value(args, ref i);
                        break;
                    case "--song":
                        only.Add(CommandLine.Value(args, ref i));
                        break;
                    case var a when a.StartsWith('-'):
                        throw new ArgumentException($"unknown option '{a}'");
                    default:
                        input = input is null ? args[i] : throw new ArgumentException($"one sound file only (got '{input}' and '{args[i]}')");
                        break;
                }
            }

            // Exactly one of the two modes must be chosen. Both sides are true for --evaluate with
            // a sound, and both false for neither, so equality means a refusal.
            if (evaluate == (input is not null))
            {
                throw new ArgumentException(evaluate ? "--evaluate takes no sound file" : "which sound? give a sound file, or --evaluate");
            }

            if (input is not null)
            {
                input = CommandLine.ExistingFile("the sound", input);
                if (!AudioFileDecoder.CanDecode(input))
                {
                    throw new ArgumentException($"'{input}' is not a {string.Join(", ", AudioFileDecoder.Extensions)} file");
                }
            }
            else if (!Directory.Exists(Path.Combine(content, "songs")))
            {
                // Checked here because Evaluate lists this folder outside the try, where a missing
                // one would throw instead of giving a refusal.
                throw new ArgumentException($"--content: no songs folder in '{content}'");
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("beats", ex.Message);
        }

        return input is not null ? PrintBeats(input) : Evaluate(content, plain, only);
    }

    static int PrintBeats(string path)
    {
        try
        {
            var audio = AudioFileDecoder.Decode(path);
            if (audio.Note is not null)
            {
                Console.Error.WriteLine($"beats: {audio.Note}");
            }

            var track = BeatFinder.Find(audio.Mono(), audio.SampleRate);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"beats: {path}: {audio.Seconds:0.0} s, {track.Tempo:0.00} bpm, {track.Beats.Count} beats, confidence {track.Confidence:0.00}"));
            // The invariant culture keeps the decimal mark a point whatever the system's language,
            // so scripts can split the line on spaces.
            Console.WriteLine(string.Join(' ', track.Beats.Select(b => b.ToString("0.000", c))));
            return 0;
        }
        catch (AudioFormatException ex)
        {
            return CommandLine.Fail("beats", ex.Message, CommandLine.CouldNotRun);
        }
    }

    static int Evaluate(string content, bool plain, List<string> only)
    {
        // GetFiles promises no order, so the ordinal sort keeps the table's rows in the same order
        // on each run.
        var files = Directory.GetFiles(Path.Combine(content, "songs"), "*.song.json").Order(StringComparer.Ordinal).ToList();
        if (only.Count > 0)
        {
            // Names must match exactly, including case, and one unknown name stops the run before
            // anything is rendered.
            var missing = only.Where(n => !files.Any(f => Path.GetFileName(f) == n + ".song.json")).ToArray();
            if (missing.Length > 0)
            {
                return CommandLine.Refuse("beats", $"--song: no song '{missing[0]}' in {content}/songs");
            }

            // Filtering the files rather than walking the names keeps the sorted order, and a song
            // named twice is still measured once.
            files = [.. files.Where(f => only.Any(n => Path.GetFileName(f) == n + ".song.json"))];
        }

        var rows = BeatEvaluation.Run(files, plain);
        Console.Write(BeatEvaluation.Table(rows));
        var c = CultureInfo.InvariantCulture;
        // GroupBy yields groups in order of first appearance, and rows run song by song, so the
        // means follow the order of BeatEvaluation.Variations.
        foreach (var group in rows.GroupBy(r => r.Variation))
        {
            Console.WriteLine(string.Create(c, $"mean F {group.Key}: {group.Average(r => r.FMeasure):0.000}, downbeats on bar starts {100 * group.Average(r => r.Downbeats):0} %"));
        }

        // FindSeconds is elapsed time taken while up to three measurements run in parallel, so it
        // depends on the machine's load.
        Console.WriteLine(string.Create(c, $"slowest find: {rows.Max(r => r.FindSeconds):0.00} s for {rows.MaxBy(r => r.FindSeconds)!.Song}"));
        return 0;
    }
}
