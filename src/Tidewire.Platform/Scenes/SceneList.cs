namespace Tidewire.Platform.Scenes;

/// <summary>One entry of the numbered scene list: the scene's name and its content path.</summary>
public sealed class SceneListEntry
{
    public string Name { get; set; } = "";

    public string Path { get; set; } = "";
}

/// <summary>The game's numbered scenes: the position in the list is the scene number.</summary>
public sealed class SceneList
{
    public const string DefaultPath = "scenes/scenes.json";

    public SceneList(IEnumerable<SceneListEntry> entries, string source = "")
    {
        Entries = [.. entries];
        Source = source;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (string.IsNullOrEmpty(e.Name) || string.IsNullOrEmpty(e.Path))
            {
                throw new SceneLoadException(source, $"entry {i}", "every scene needs a name and a path");
            }

            if (!seen.Add(e.Name))
            {
                throw new SceneLoadException(source, $"entry {i}", $"scene name '{e.Name}' is listed twice");
            }
        }
    }

    public IReadOnlyList<SceneListEntry> Entries { get; }

    /// <summary>Where the list was read from, for messages.</summary>
    public string Source { get; }

    public int Count => Entries.Count;

    /// <summary>The number of the scene with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The number of the scene stored at this content path, or -1.</summary>
    public int IndexOfPath(string path)
    {
        string want = ContentPath.Normalize(path);
        for (int i = 0; i < Entries.Count; i++)
        {
            if (ContentPath.Normalize(Entries[i].Path) == want)
            {
                return i;
            }
        }

        return -1;
    }

    public static SceneList Parse(string json, string source) => new(SceneJson.ParseSceneList(json, source), source);
}
