namespace Tidewire.Platform.Scenes;

/// <summary>A loaded scene: its name, its number in the scene list (-1 when it has none) and its root objects.</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Where the scene came from, for messages; empty for scenes built in code.</summary>
    public string Path { get; init; } = "";

    public override string ToString() => Name;
}
