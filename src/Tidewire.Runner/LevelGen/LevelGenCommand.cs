using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

/// <summary>`tidewire levelgen LEVEL.json [-o SCENE.json] [--content DIR]`: writes a level scene from its script.</summary>
public static class LevelGenCommand
{
    public const string Usage = """
        usage: tidewire levelgen LEVEL.json [-o SCENE.json] [--content DIR]
          LEVEL.json   a level script (content/levels/*.level.json)
          -o           where to write the scene (default: beside the script, NAME.scene.json)
          --content    the content folder the script's paths are relative to
                       (default: the nearest folder named 'content' above the script)
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        string? input = null, output = null, content = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-o" when i + 1 < args.Count:
                    output = args[++i];
                    break;
                case "--content" when i + 1 < args.Count:
                    content = args[++i];
                    break;
                default:
                    if (args[i].StartsWith('-') || input is not null)
                    {
                        Console.Error.WriteLine($"levelgen: unexpected '{args[i]}'\n{Usage}");
                        return 2;
                    }

                    input = args[i];
                    break;
            }
        }

        if (input is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            var result = Generate(input, content);
            output ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(input))!, Path.GetFileName(input).Split('.')[0] + ".scene.json");
            SceneWriter.WriteFile(result.Scene, output);
            Console.WriteLine($"levelgen: wrote {output}: {result.Scene.Objects.Count} root objects, {result.Generator.TurnTimes.Count} turns, " +
                $"{result.Script.Diamonds.Count} diamonds, {result.Script.Crowns.Count} crowns, finish at {result.Generator.FinishTime:0.00} s");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or Platform.Audio.AudioFormatException)
        {
            Console.Error.WriteLine($"levelgen: {ex.Message}");
            return 1;
        }
    }

    public sealed record Result(LevelScript Script, LevelGenerator Generator, SceneDocument Scene);

    /// <summary>Reads a script and its song and builds the scene (nothing is written).</summary>
    public static Result Generate(string scriptPath, string? contentRoot = null)
    {
        var script = LevelScript.Parse(File.ReadAllText(scriptPath), scriptPath);
        contentRoot ??= FindContentRoot(scriptPath);
        var songPath = new AssetStore(contentRoot).FullPath(script.Song);
        var song = Song.LoadFile(songPath);
        var generator = new LevelGenerator(script, song);
        return new Result(script, generator, generator.Generate());
    }

    static string FindContentRoot(string scriptPath)
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(scriptPath))!); d is not null; d = d.Parent)
        {
            if (d.Name == "content")
            {
                return d.FullName;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
