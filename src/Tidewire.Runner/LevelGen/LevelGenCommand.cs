using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Commands;

namespace Tidewire.Runner.LevelGen;

/// <summary>`tidewire levelgen LEVEL.json [-o SCENE.json] [--content DIR]`: writes a level scene from its script where the game looks for it.</summary>
public static class LevelGenCommand
{
    public const string Usage = """
        usage: tidewire levelgen LEVEL.json [options]
          LEVEL.json       a level script (content/levels/*.level.json)
          -o SCENE.json    where to write the scene (default: CONTENT/scenes/levels/NAME.scene.json, where the game looks)
          --content DIR    the content folder the script's paths are relative to
                           (default: the nearest folder named 'content' above the script)
          --help           this text
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        string? input = null, output = null, content = null;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "-o":
                        output = CommandLine.Value(args, ref i);
                        break;
                    case "--content":
                        content = CommandLine.Value(args, ref i);
                        break;
                    default:
                        if (args[i].StartsWith('-'))
                        {
                            throw new ArgumentException($"unknown option '{args[i]}'");
                        }

                        if (input is not null)
                        {
                            throw new ArgumentException($"one level script only (got '{input}' and '{args[i]}')");
                        }

                        input = args[i];
                        break;
                }
            }

            input = CommandLine.ExistingFile("the level script", input ?? throw new ArgumentException("which level? give a level script (content/levels/NAME.level.json)"));
            if (content is not null && !Directory.Exists(content))
            {
                throw new ArgumentException($"--content: no folder '{content}'");
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("levelgen", ex.Message);
        }

        try
        {
            content ??= FindContentRoot(input);
            var result = Generate(input, content);
            output ??= DefaultOutput(content, input);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            SceneWriter.WriteFile(result.Scene, output);
            Console.WriteLine($"levelgen: wrote {output}: {result.Scene.Objects.Count} root objects, {result.Generator.TurnTimes.Count} turns, " +
                $"{result.Script.Diamonds.Count} diamonds, {result.Script.Crowns.Count} crowns, finish at {result.Generator.FinishTime:0.00} s");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or ArgumentException or Platform.Audio.AudioFormatException)
        {
            // A script (or its song) that cannot be turned into a level: the command could not run.
            // Every message names the script, so a batch of levels says which one failed.
            string message = ex.Message.StartsWith(input, StringComparison.Ordinal) ? ex.Message : $"{input}: {ex.Message}";
            return CommandLine.Fail("levelgen", message, CommandLine.CouldNotRun);
        }
    }

    /// <summary>Where the game's scene list looks for a level: scenes/levels/NAME.scene.json under the content folder.</summary>
    public static string DefaultOutput(string contentRoot, string scriptPath) =>
        Path.Combine(contentRoot, "scenes", "levels", Path.GetFileName(scriptPath).Split('.')[0] + ".scene.json");

    public sealed record Result(LevelScript Script, LevelGenerator Generator, SceneDocument Scene);

    /// <summary>Reads a script and its song and builds the scene (nothing is written).</summary>
    public static Result Generate(string scriptPath, string? contentRoot = null)
    {
        var script = LevelScript.Parse(Platform.Data.InputFile.ReadText(scriptPath), scriptPath);
        contentRoot ??= FindContentRoot(scriptPath);
        string songPath;
        try
        {
            songPath = new AssetStore(contentRoot).FullPath(script.Song);
        }
        catch (ArgumentException ex)
        {
            // '/etc/passwd' or '../..': the song must be a file of this content; say which script named it.
            throw new FormatException($"{scriptPath}: song: {ex.Message}", ex);
        }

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
