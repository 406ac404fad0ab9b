/*
 * Turns a level script into a scene file and keeps that file only if a simulated autoplay run wins
 * it. Run reads the arguments, settles the content folder, has Generate build the scene in memory,
 * writes it under a temporary name, plays it through LevelAutoplayCheck and then moves it to its
 * final path. Generate can also be called without the command: it parses the script, locates and
 * loads the song, runs the LevelGenerator and bakes the guide. The class holds no mutable state;
 * what the later steps need travels in Result. Problems in a script surface as
 * LevelScriptException, which Run prints one per line.
 */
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
        checks the script, then keeps the scene only when autoplay wins it; exit code 0 when it does,
        1 when errors were logged while it played, 2 when the script (or its level) cannot be used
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
            // The index goes to CommandLine.Value by reference, so an option can consume its value
            // and the loop does not take that value for the script.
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
                        // A script whose name starts with a dash has to be given with a folder in
                        // front, as in ./-x.level.json.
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

            // A missing script throws here so that it takes the same way out as a bad option: the
            // catch below turns both into a refusal.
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

        // Non-null means a temporary scene may be on disk and the finally block must remove it.
        string? checking = null;
        try
        {
            // The content folder comes first because the default output path is built from it.
            content ??= FindContentRoot(input);
            var result = Generate(input, content);
            // The script's file name is cut at its first dot: reef.level.json becomes
            // scenes/levels/reef.scene.json under the content folder.
            output ??= DefaultOutput(content, input);
            string folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
            Directory.CreateDirectory(folder);

            // Written beside the real file and played from there; only a level autoplay wins takes its
            // place, so a failed check leaves the old scene (or none) and no half-checked file behind.
            checking = Path.Combine(folder, $".{Path.GetFileName(output)}.{Guid.NewGuid():N}.checking.json");
            // The name is stored before the write starts, so a write that breaks off halfway is
            // cleaned up too. Sharing the output's folder also keeps the later move a rename on
            // one volume.
            SceneWriter.WriteFile(result.Scene, checking);
            // The clip is paired with the song path exactly as the script spells it.
            var verdict = LevelAutoplayCheck.Run(checking, content, result.Generator, [(result.Script.Song, SongWithProgress(content, result.Script.Song))]);
            if (!verdict.Won)
            {
                // The output has not been touched yet, so its existence now tells whether an older
                // scene survives.
                string kept = File.Exists(output) ? $"{output} is left as it was" : $"{output} was not written";
                return CommandLine.Fail("levelgen", $"{input}: autoplay does not win this level: {verdict.Where}; {kept}", CommandLine.BadArguments);
            }

            File.Move(checking, output, overwrite: true);
            // Cleared only once the move has succeeded; if the move throws, the finally block
            // still deletes the temporary file.
            checking = null;
            Console.WriteLine($"levelgen: wrote {output}: {result.Scene.Objects.Count} root objects, {result.Generator.TurnTimes.Count} turns, " +
                $"{result.Script.DiamondCount} diamonds, {result.Script.Crowns.Count} crowns, finish at {result.Generator.FinishTime:0.00} s; autoplay wins it");
            foreach (var e in verdict.Errors)
            {
                Console.Error.WriteLine($"tidewire levelgen: while autoplay played the level: {e.Level.ToString().ToLowerInvariant()}: {CommandLine.OneLine(e.Message)}{(e.Context is null ? "" : $" [{e.Context}]")}");
            }

            // Logged errors change only the exit code: by now the scene is already in place.
            return verdict.Errors.Count == 0 ? 0 : 1;
        }
        catch (LevelScriptException ex)
        {
            foreach (var problem in ex.Problems)
            {
                Console.Error.WriteLine($"tidewire levelgen: {ex.Script}: {CommandLine.OneLine(problem)}");
            }

            return CommandLine.BadArguments;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or ArgumentException
            or Platform.Audio.AudioFormatException or Platform.Scenes.SceneLoadException)
        {
            // Every message names the script, so a batch of levels says which one failed.
            string message = ex.Message.StartsWith(input, StringComparison.Ordinal) ? ex.Message : $"{input}: {ex.Message}";
            return CommandLine.Fail("levelgen", message, CommandLine.CouldNotRun);
        }
        finally
        {
            if (checking is not null)
            {
                TryDelete(checking);
            }
        }
    }

    /// <summary>The level's song, synthesised for the autoplay check with its progress on standard error: a busy song takes a while.</summary>
    static Platform.Audio.AudioClip SongWithProgress(string content, string song)
    {
        var bar = new Import.ConsoleProgress("levelgen");
        try
        {
            return SongLoader.Load(new AssetStore(content).FullPath(song), SongLoader.DefaultCacheFolder, f => bar.Report("making the song", f));
        }
        finally
        {
            // Ends the progress display also when loading throws, before Run's catch prints its
            // message.
            bar.Done();
        }
    }

    /// <summary>
    /// Called from a finally block, where an escaping exception would replace Run's exit code, so a
    /// failed delete is only reported. A file that was never created is no error for File.Delete.
    /// </summary>
    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tidewire levelgen: could not remove {path}: {ex.Message}");
        }
    }

    /// <summary>Where the game's scene list looks for a level: scenes/levels/NAME.scene.json under the content folder.</summary>
    public static string DefaultOutput(string contentRoot, string scriptPath) =>
        Path.Combine(contentRoot, "scenes", "levels", Path.GetFileName(scriptPath).Split('.')[0] + ".scene.json");

    /// <summary>
    /// Script carries the scene number settled in Generate, and Scene already includes the guide.
    /// </summary>
    public sealed record Result(LevelScript Script, LevelGenerator Generator, SceneDocument Scene);

    /// <summary>Reads and checks a script and its song and builds the scene (nothing is written).</summary>
    public static Result Generate(string scriptPath, string? contentRoot = null)
    {
        var script = LevelScript.Parse(Platform.Data.InputFile.ReadText(scriptPath), scriptPath);
        contentRoot ??= FindContentRoot(scriptPath);
        if (script.Music is not null)
        {
            // Its song is the player's file, decoded and checked by the import itself.
            throw new LevelScriptException(scriptPath, ["music: a level on a song file of your own is made by `tidewire import SONG`, not by levelgen"]);
        }

        var song = Song.LoadFile(SongFile(scriptPath, contentRoot, script.Song));
        // A number found for this path wins over the script's own, which stays when the lookup
        // gives null. It is set before the generator receives the script.
        script.SceneNumber = LevelSceneNumber.Of(contentRoot, scriptPath) ?? script.SceneNumber;
        try
        {
            var generator = new LevelGenerator(script, song);
            var scene = generator.Generate();
            // Must follow Generate, since baking plays the finished scene to record the guide. For
            // that it writes a short-lived copy to the system's temporary folder.
            GuideBaking.Bake(scene, generator, script, contentRoot);
            return new Result(script, generator, scene);
        }
        catch (LevelScriptException ex)
        {
            // Keeps the generator's problems but names the script by its path, which Run prints
            // before each one.
            throw new LevelScriptException(scriptPath, ex.Problems);
        }
    }

    /// <summary>The script's song on disk: it must be there, inside the content folder, also when it is a link.</summary>
    static string SongFile(string scriptPath, string contentRoot, string song)
    {
        string root = Path.GetFullPath(contentRoot);
        string path = new AssetStore(root).FullPath(song);
        if (!File.Exists(path))
        {
            throw new LevelScriptException(scriptPath, [$"song: expected a song file in {root} (there is no '{song}')"]);
        }

        // Null when the file is not a link; otherwise the end of the whole chain of links, not
        // just the next one.
        var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
        // The separator at the end makes this a folder test: without it, /a/content would also
        // accept /a/content-old/song.
        if (target is not null && !Path.GetFullPath(target.FullName).StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new LevelScriptException(scriptPath, [$"song: expected a song file inside {root} ('{song}' links to a file outside it)"]);
        }

        return path;
    }

    /// <summary>
    /// Walks up from the script's own folder, and the nearest match wins: for
    /// /a/content/levels/x.level.json it returns /a/content.
    /// </summary>
    static string FindContentRoot(string scriptPath)
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(scriptPath))!); d is not null; d = d.Parent)
        {
            if (d.Name == "content")
            {
                return d.FullName;
            }
        }

        // With no such folder above the script, falls back to the one beside the program, without
        // checking that it exists.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
