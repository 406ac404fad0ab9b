using System.Numerics;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.UI;

/// <summary>
/// A picture for an image: a texture (from a PNG in content/, or made in code), or only a part
/// of it (<see cref="Region"/>, pixels from the texture's top-left). A sprite can also name a
/// content-relative PNG by <see cref="Path"/> alone, which the desktop loads itself.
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
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public Sprite(Texture2D texture, Rect? region = null)
    {
        Texture = texture;
        Region = region;
        Name = texture.Name;
    }

    /// <summary>A sprite showing a texture, or part of it.</summary>
    public static Sprite Create(Texture2D texture, Rect? region = null) => new(texture, region);

    public string Name { get; set; } = "";

    /// <summary>The texture; takes the place of <see cref="Path"/>.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Content-relative path of a PNG, e.g. "pictures/crown.png", when there is no texture object.</summary>
    public string? Path { get; set; }

    /// <summary>The part of the picture to show, in pixels from the top-left; null for all of it.</summary>
    public Rect? Region { get; set; }

    /// <summary>Size in pixels: the region's, else the texture's when it is known, else zero.</summary>
    public Vector2 Size => Region is { } r ? r.Size : Texture is { IsReadable: true } t ? new Vector2(t.Width, t.Height) : Vector2.Zero;

    public override string ToString() => Path ?? Name;
}
