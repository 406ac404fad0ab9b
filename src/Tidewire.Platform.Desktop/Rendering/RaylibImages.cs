using Raylib_cs;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Decodes picture files (PNG and the other formats raylib reads) for <see cref="Tidewire.Platform.Rendering.Texture2D"/>.</summary>
public static class RaylibImages
{
    public static ImageData? Decode(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        // Read by content, not by name: raylib picks the decoder from the extension, and some files have none.
        var bytes = File.ReadAllBytes(path);
        string kind = Path.GetExtension(path) is { Length: > 1 } ext ? ext.ToLowerInvariant() : ".png";
        return DecodeMemory(bytes, kind);
    }

    /// <summary>Decodes picture bytes of a kind given as an extension (".png").</summary>
    public static unsafe ImageData? DecodeMemory(byte[] bytes, string kind)
    {
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }

        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new ImageData(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
