using System.Globalization;
using Tidewire.Game.MySongs;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.Boot;

/// <summary>
/// The first scene as a player or a tool names it: a name or number from the scene list, or a
/// scene file (a path on disk, or relative to the content folder). It is checked before anything
/// opens, so a typo is one clear line instead of a failure inside a window.
/// </summary>
public static class FirstScene
{
    /// <summary>What is wrong with <paramref name="scene"/>, in one line; null when this content has it.</summary>
    public static string? Problem(SceneManager scenes, string scene)
    {
        var (mine, damaged) = MySong(scenes, scene);
        if (damaged is not null)
        {
            return damaged;
        }

        if (mine is not null)
        {
            return mine.Problem();
        }

        bool listed = int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) || scenes.List.IndexOf(scene) >= 0;
        if (!listed && (Directory.Exists(scene) || Directory.Exists(FilePath(scenes, scene))))
        {
            return $"'{scene}' is a folder, not a scene file";
        }

        if (IsFile(scene))
        {
            return File.Exists(FilePath(scenes, scene)) ? null : $"no scene file '{scene}' (looked on disk and under {scenes.Assets.ContentRoot})";
        }

        var list = scenes.List;
        if (int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            return number >= 0 && number < list.Count ? null : $"there is no scene number {number}: {Listing(list)}";
        }

        return list.IndexOf(scene) >= 0 ? null : $"there is no scene '{scene}': {Listing(list)}";
    }

    /// <summary>
    /// Reads the scene's file without building it: fails naming the file when it is missing or is not a
    /// scene file. What it read can be handed to the engine that loads the scene (<see cref="SceneManager.UseParsed"/>),
    /// so the file is parsed once.
    /// </summary>
    public static (string File, SceneDocument Document) Check(SceneManager scenes, string scene)
    {
        if (Problem(scenes, scene) is { } problem)
        {
            throw new ArgumentException(problem);
        }

        if (MySong(scenes, scene).Song is { } mine)
        {
            return (mine.ScenePath, SceneJson.ParseScene(Platform.Data.InputFile.ReadText(mine.ScenePath), mine.ScenePath));
        }

        string file = IsFile(scene) ? FilePath(scenes, scene) : scenes.Assets.FullPath(scenes.List.Entries[Number(scenes.List, scene)].Path);
        return (file, SceneJson.ParseScene(Platform.Data.InputFile.ReadText(file), file));
    }

    /// <summary>Starts loading the scene; throws <see cref="ArgumentException"/> with <see cref="Problem"/> when there is none.</summary>
    public static SceneLoadOperation Load(SceneManager scenes, string scene)
    {
        if (Problem(scenes, scene) is { } problem)
        {
            throw new ArgumentException(problem);
        }

        if (MySong(scenes, scene).Song is { } mine)
        {
            try
            {
                return MySongPlay.LoadNow(scenes, mine);
            }
            catch (Platform.Audio.AudioFormatException ex)
            {
                throw new ArgumentException(ex.Message, ex);
            }
        }

        if (IsFile(scene))
        {
            return scenes.LoadSceneFromFile(FilePath(scenes, scene));
        }

        return scenes.LoadScene(Number(scenes.List, scene));
    }

    /// <summary>
    /// A level made from a player's song, by its id (or mysong_ID) or by its folder or one of its files;
    /// no song for anything the scene list or the content has, or that names no such level. A level
    /// whose script cannot be read comes back as what is wrong with it, naming the script.
    /// </summary>
    static (MySong? Song, string? Damaged) MySong(SceneManager scenes, string scene)
    {
        if (int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) || scenes.List.IndexOf(scene) >= 0
            || (!File.Exists(scene) && !Directory.Exists(scene) && File.Exists(Path.Combine(scenes.Assets.ContentRoot, scene))))
        {
            return (null, null);
        }

        try
        {
            return (MySongLibrary.Find(scene), null);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return (null, $"my song '{scene}' cannot be played: {ex.Message}");
        }
    }

    static int Number(SceneList list, string scene) =>
        int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : list.IndexOf(scene);

    static bool IsFile(string scene) => File.Exists(scene) || scene.EndsWith(".json", StringComparison.Ordinal);

    static string FilePath(SceneManager scenes, string scene) =>
        File.Exists(scene) ? scene : Path.Combine(scenes.Assets.ContentRoot, scene);

    static string Listing(SceneList list) =>
        list.Count == 0
            ? "the scene list is empty or missing"
            : $"the scene list has {list.Count} ({string.Join(", ", list.Entries.Select((e, i) => $"{i} {e.Name}"))})";
}
