using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.MySongs;

/// <summary>
/// The levels made from the player's own songs: one folder each under the user's data folder
/// (my-songs/ID/ with the level's script and its scene). The recordings stay where the player keeps them.
/// </summary>
public static class MySongLibrary
{
    public const string FolderName = "my-songs";
    public const string ScriptFile = "level.json";
    public const string SceneFile = "level.scene.json";

    static string? folder;

    /// <summary>Where the levels lie: my-songs in the user's data folder, unless a run names another.</summary>
    public static string Folder
    {
        get => folder ?? Path.Combine(UserDataFolder.Root, FolderName);
        set => folder = value;
    }

    /// <summary>Every level in <paramref name="root"/> (the library's folder by default), by title; a folder that cannot be read is logged and left out.</summary>
    public static List<MySong> List(string? root = null)
    {
        root ??= Folder;
        var songs = new List<MySong>();
        if (!Directory.Exists(root))
        {
            return songs;
        }

        foreach (var dir in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            if (!File.Exists(Path.Combine(dir, ScriptFile)))
            {
                continue;
            }

            try
            {
                songs.Add(Read(dir));
            }
            catch (Exception ex) when (ex is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"my songs: {dir} is left out: {ex.Message}");
            }
        }

        return [.. songs.OrderBy(s => s.Title, StringComparer.CurrentCultureIgnoreCase).ThenBy(s => s.Id, StringComparer.Ordinal)];
    }

    /// <summary>The level with this id, or the one whose folder, script or scene the path names; null when there is none.</summary>
    public static MySong? Find(string idOrPath, string? root = null)
    {
        root ??= Folder;
        string dir;
        if (File.Exists(idOrPath) || Directory.Exists(idOrPath))
        {
            dir = Directory.Exists(idOrPath) ? idOrPath : Path.GetDirectoryName(Path.GetFullPath(idOrPath))!;
        }
        else if (IsId(idOrPath))
        {
            dir = Path.Combine(root, idOrPath.StartsWith(MySong.KeyPrefix, StringComparison.Ordinal) ? idOrPath[MySong.KeyPrefix.Length..] : idOrPath);
        }
        else
        {
            return null;
        }

        return File.Exists(Path.Combine(dir, ScriptFile)) ? Read(dir) : null;
    }

    /// <summary>An id is letters, digits, '-' and '_' only, so it never names a path outside the library.</summary>
    public static bool IsId(string s) => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Reads a level's folder: its script's id, title and the recording it plays.</summary>
    public static MySong Read(string dir)
    {
        string path = Path.Combine(dir, ScriptFile);
        try
        {
            return ReadScript(dir, path);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // Text that is not JSON, or a value of the wrong kind: the message names the script, like the others.
            throw new InvalidDataException($"{path}: not a level script this game can read: {ex.Message}", ex);
        }
    }

    static MySong ReadScript(string dir, string path)
    {
        var root = JsonNode.Parse(Platform.Data.InputFile.ReadText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })
            as JsonObject ?? throw new InvalidDataException($"{path}: expected a level script object");
        var music = root["music"] as JsonObject ?? throw new InvalidDataException($"{path}: expected a level on a song file (\"music\")");
        string levelId = Text(root, "levelId", path);
        if (!levelId.StartsWith(MySong.KeyPrefix, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{path}: levelId '{levelId}' does not start with {MySong.KeyPrefix}");
        }

        return new MySong(
            levelId[MySong.KeyPrefix.Length..],
            root["title"]?.GetValue<string>() ?? levelId,
            Path.GetFullPath(dir),
            Text(music, "file", path),
            music["bytes"]?.GetValue<long>() ?? 0,
            Text(music, "digest", path),
            music["seconds"]?.GetValue<double>() ?? 0,
            music["difficulty"]?.GetValue<string>() ?? "normal",
            Text(music, "asset", path));
    }

    /// <summary>Replaces the recording's digest in a level's script, when the script still stores <paramref name="from"/>.</summary>
    public static void RewriteDigest(string dir, string from, string to)
    {
        string path = Path.Combine(dir, ScriptFile);
        var root = JsonNode.Parse(Platform.Data.InputFile.ReadText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })
            as JsonObject ?? throw new InvalidDataException($"{path}: expected a level script object");
        if (root["music"] is not JsonObject music || music["digest"]?.GetValue<string>() != from)
        {
            throw new InvalidDataException($"{path}: its song digest is no longer the one read");
        }

        music["digest"] = to;
        AtomicFile.WriteAllText(path, root.ToJsonString(Indented));
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    static string Text(JsonObject o, string key, string path) =>
        o[key]?.GetValue<string>() is { Length: > 0 } s ? s : throw new InvalidDataException($"{path}: expected \"{key}\"");
}
