namespace Tidewire;

/// <summary>Dispatches the tidewire sub-commands.</summary>
public static class Cli
{
    public const string Usage = """
        usage:
          tidewire [play] [options]      open the game window
          tidewire simulate SCENE [...]  run a scene headless and print a JSON report
          tidewire levelgen LEVEL.json   write a level scene from a level script
          tidewire song SONG.json -o OUT.wav   render a song file to listen to
        """;

    public static int Run(string[] args)
    {
        var command = args.Length == 0 ? "play" : args[0];
        switch (command)
        {
            case "song":
                return Runner.LevelGen.SongCommand.Run(args[1..]);
            case "levelgen":
                return Runner.LevelGen.LevelGenCommand.Run(args[1..]);
            case "bench" when args.Length > 1 && args[1] == "render":
                return Play.BenchRenderCommand.Run(args[2..]);
            case "play":
                return Play.PlayCommand.Run(args[1..]);
            case "simulate":
                return Runner.Simulation.SimulateCommand.Run(args[1..]);
            case "-h" or "--help" or "help":
                Console.WriteLine(Usage);
                return 0;
            default:
                Console.Error.WriteLine($"unknown command '{command}'\n{Usage}");
                return 2;
        }
    }
}
