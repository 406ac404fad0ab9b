/*
 * Picks a command by the first word of the command line and hands the remaining words to that
 * command's own Run, whose exit code comes back unchanged. An empty line, or one that starts with
 * an option other than help, goes to play. The cases are tried from top to bottom, so those with a
 * condition must stay above the plain case of the same name.
 */
using Tidewire.Runner.Commands;

namespace Tidewire;

/// <summary>Dispatches the tidewire sub-commands.</summary>
public static class Cli
{
    public const string Usage = """
        usage: tidewire [COMMAND] [options]
          play [options]              open the game window (the default command)
          simulate SCENE [options]    run a scene headless and print a JSON report
          levelgen LEVEL.json         write a level scene from a level script
          import SONG [options]       make a level of your own from a song file (.wav, .ogg, .flac, .mp3)
          menugen                     write the start-up, boot, title and level-selection scenes
          shots                       shoot the carousel's pictures from the levels (needs a display)
          song SONG.json -o OUT.wav   render a song file to listen to
          beats SOUND | --evaluate    find the beats of a sound file, or measure the beat finder on our songs
          bench render [options]      time our renderer against a bare raylib loop
          bench load [options]        time a level's start from the title menu
          bench level [options]       frame times of the first level playing itself at one quality level
          bench play SCENE [options]  play a level by autoplay in the window and report its frame times
          serve [options]             run the studio server (version document, counters, reports, announcements)
          loadtest --url URL ...      drive running studio servers with many clients and check their counts
          --help                      this text; 'tidewire COMMAND --help' for a command's options
        """;

    public static int Run(string[] args)
    {
        // Options with no command are play's: `tidewire --scene 0` opens the game on that scene.
        if (args.Length == 0 || (args[0].StartsWith('-') && args[0] is not ("-h" or "--help")))
        {
            // The arguments go on whole, since the first of them is already an option and there is
            // no command word to drop.
            return Play.PlayCommand.Run(args);
        }

        string command = args[0];
        // Names match exactly, so "Play" with a capital ends in the default case. With a command
        // word alone, args[1..] is an empty array, not an error.
        switch (command)
        {
            case "song":
                return Runner.LevelGen.SongCommand.Run(args[1..]);
            case "beats":
                return Runner.Beats.BeatsCommand.Run(args[1..]);
            case "levelgen":
                return Runner.LevelGen.LevelGenCommand.Run(args[1..]);
            case "import":
                return Runner.Import.ImportCommand.Run(args[1..]);
            case "shots":
                return Play.ShotsCommand.Run(args[1..]);
            case "menugen":
                return Runner.MenuGen.MenuGenCommand.Run(args[1..]);
            // Two words name a benchmark, hence args[2..]. The length is tested first because a
            // bare "bench" has no args[1] to read.
            case "bench" when args.Length > 1 && args[1] == "render":
                return Play.BenchRenderCommand.Run(args[2..]);
            case "bench" when args.Length > 1 && args[1] == "play":
                return Play.BenchPlayCommand.Run(args[2..]);
            case "bench" when args.Length > 1 && args[1] == "load":
                return Play.BenchLoadCommand.Run(args[2..]);
            case "bench" when args.Length > 1 && args[1] == "level":
                return Play.BenchLevelCommand.Run(args[2..]);
            // Reached when the second word is none of the four benchmarks, as in "bench --help",
            // which prints the usage of bench render. "bench render --help" was taken further up
            // and is answered by the render command itself.
            case "bench" when CommandLine.WantsHelp(args):
                return CommandLine.ShowUsage(Play.BenchRenderCommand.Usage);
            // What is left is "bench" alone or with an unknown benchmark: the message goes to
            // standard error and the exit code reports bad arguments.
            case "bench":
                Console.Error.WriteLine("tidewire bench: the benchmarks here are 'tidewire bench render', 'tidewire bench load', 'tidewire bench level' and 'tidewire bench play' (see: tidewire --help)");
                return CommandLine.BadArguments;
            case "play":
                return Play.PlayCommand.Run(args[1..]);
            // The condition covers both names. This case has to stand before the two plain ones
            // below, which are then reached only where dynamic code is supported; placed after
            // them it could not be reached.
            case "loadtest" or "serve" when !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported:
                // The studio server binds its settings and routes by reflection the ahead-of-time
                // game program does not carry; ./tidewire runs these from the normal build.
                Console.Error.WriteLine($"tidewire {command}: this is the ahead-of-time game program; run './tidewire {command}' (the normal build) for the studio server");
                return CommandLine.BadArguments;
            case "loadtest":
                return Serve.LoadTestCommand.Run(args[1..]);
            case "serve":
                return Serve.ServeCommand.Run(args[1..]);
            case "simulate":
                return Runner.Simulation.SimulateCommand.Run(args[1..]);
            // "-h" and "--help" get this far because the test at the top of the method leaves them
            // out of play's options.
            case "-h" or "--help" or "help":
                return CommandLine.ShowUsage(Usage);
            default:
                Console.Error.WriteLine($"tidewire: unknown command '{command}' (see: tidewire --help)");
                return CommandLine.BadArguments;
        }
    }
}
