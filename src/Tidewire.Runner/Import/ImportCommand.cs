/*
 * Turns the words of an import command into one call of SongImport.Run and its outcome into
 * console lines and an exit code. The arguments are parsed and checked first, and an
 * ArgumentException raised there becomes a refusal before any audio is read. The import then runs
 * with a progress line on standard error; the level's figures go to standard output. A song that
 * yields no level, or a file that can't be read, ends in a failure with its message. The console
 * log level is shared by the whole process, so it is changed only while the import runs.
 */
using Tidewire.Game.MySongs;
using Tidewire.Runner.Commands;

namespace Tidewire.Runner.Import;

/// <summary>`tidewire import SONG [--difficulty easy|normal|hard] [--name TEXT]`: a level from a song the player owns.</summary>
public static class ImportCommand
{
    public const string Usage = """
        usage: tidewire import SONG [options]
          SONG                 a song file of yours: .wav, .ogg, .flac or .mp3 (it stays where it is; nothing is copied)
          --difficulty D       easy, normal (the default) or hard: how many beats get a turn, walls and jumps
          --name TEXT          the level's title (default: the file's name)
          --my-songs DIR       where the levels go (default: my-songs in the game's data folder)
          --content DIR        the game's content folder (default: the one beside the program)
          --help               this text
        finds the song's beats, lays a level over them and keeps it when autoplay wins it;
        the level then shows in the "My songs" row and plays with `tidewire play --scene ID`
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        // Asked before the loop, which has no case for --help and would refuse it as an unknown
        // option.
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        string? song = null, name = null;
        string library = MySongLibrary.Folder;
        // Relative to the program and not to the working directory, so the default holds wherever
        // the command is started.
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var difficulty = ImportDifficulty.Normal;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--difficulty":
                        string d = CommandLine.Value(args, ref i);
                        // Named compares exactly, so 'Hard' is refused where 'hard' is taken.
                        difficulty = ImportDifficulty.Named(d) ?? throw new ArgumentException($"--difficulty: expected easy, normal or hard, got '{d}'");
                        break;
                    case "--name":
                        name = CommandLine.Value(args, ref i);
                        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsControl))
                        {
                            throw new ArgumentException("--name: expected a title on one line");
                        }

                        break;
                    case "--my-songs":
                        library = CommandLine.Value(args, ref i);
                        break;
                    case "--content":
                        content = CommandLine.Value(args, ref i);
                        break;
                    default:
                        // A lone '-' counts as a song name. A file called -a.wav has to be given
                        // as ./-a.wav.
                        if (args[i].StartsWith('-') && args[i].Length > 1)
                        {
                            throw new ArgumentException($"unknown option '{args[i]}'");
                        }

                        song = song is null ? args[i] : throw new ArgumentException($"one song at a time (got '{song}' and '{args[i]}')");
                        break;
                }
            }

            if (song is null)
            {
                throw new ArgumentException("which song? give a song file (.wav, .ogg, .flac or .mp3)");
            }

            // Only the content folder must exist already; SongImport creates the level's folder
            // under the library when it needs it.
            if (!Directory.Exists(content))
            {
                throw new ArgumentException($"--content: no folder '{content}'");
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("import", ex.Message);
        }

        var bar = new ConsoleProgress("import");
        // Read before the try, so the finally block has the earlier level to put back.
        var logLevel = Platform.Hosting.Log.ConsoleLevel;
        try
        {
            // The checks play the level headless; their log lines would bury the answer.
            Platform.Hosting.Log.ConsoleLevel = Platform.Hosting.LogLevel.Exception + 1;
            var r = SongImport.Run(new ImportRequest(song, difficulty, name, Path.GetFullPath(library), Path.GetFullPath(content)), bar.Report);
            // At a terminal the progress line is still open; ending it keeps the next message off
            // its tail.
            bar.Done();
            if (r.Note is not null)
            {
                Console.Error.WriteLine($"import: {r.Note}");
            }

            // Reached only after autoplay has won. Warmth of exactly 0.4 or 0.6 is mild; the
            // choice uses the unrounded value, so 0.396 prints as cool (0.40).
            Console.WriteLine($"import: '{r.Song.Title}' ({difficulty.Name}): {r.Beats} beats at about {r.Tempo:0} bpm, {r.Turns} turns, {r.Diamonds} diamonds, " +
                $"{r.Crowns} crowns; loudness {r.Lufs:0.0} LUFS, mood {(r.Warmth < 0.4 ? "cool" : r.Warmth > 0.6 ? "warm" : "mild")} ({r.Warmth:0.00}); autoplay wins it");
            Console.WriteLine($"import: level {r.Song.Id} in {r.Song.Folder}; play it with: tidewire play --scene {r.Song.Id}");
            return 0;
        }
        catch (ImportException ex)
        {
            bar.Done();
            return CommandLine.Fail("import", ex.Message, CommandLine.CouldNotRun);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException
            or Platform.Audio.AudioFormatException or Platform.Scenes.SceneLoadException)
        {
            bar.Done();
            return CommandLine.Fail("import", ex.Message, CommandLine.CouldNotRun);
        }
        finally
        {
            // Runs on success, on failure and for exceptions not caught above.
            Platform.Hosting.Log.ConsoleLevel = logLevel;
        }
    }
}
