namespace Tidewire.Platform.UI;

/// <summary>
/// A picture for an image: a PNG under content/ (path relative to the content folder), or a
/// texture made at run time, optionally only a part of it (pixels, origin top-left).
/// </summary>
public sealed class Sprite
{
    public Sprite()
    {
    }

    public Sprite(string path, Rect? region = null)
    {
        Path = path;
        Region = region;
    }

    public string Name { get; set; } = "";

    /// <summary>Content-relative path of the PNG, e.g. "pictures/crown.png".</summary>
    public string? Path { get; set; }

    /// <summary>A texture made at run time (takes the place of <see cref="Path"/>).</summary>
    public object? Texture { get; set; }

    /// <summary>The part of the picture to show, in pixels from the top-left; null for all of it.</summary>
    public Rect? Region { get; set; }

    /// <summary>Size in pixels when known (from the region, or set by whoever made the sprite).</summary>
    public System.Numerics.Vector2 Size { get; set; }

    public override string ToString() => Path ?? Name;
}
