namespace Tidewire.Platform.Scenes;

/// <summary>A text file from the content folder (JSON tables such as level names).</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    /// <summary>The content path it was loaded from.</summary>
    public string Path { get; }

    public string Text { get; }

    /// <summary>The file name without folders and suffixes.</summary>
    public string Name => System.IO.Path.GetFileName(Path).Split('.')[0];

    public override string ToString() => Text;
}
