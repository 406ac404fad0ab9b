using Raylib_cs;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Decodes picture files (PNG and the other formats raylib reads) for <see cref="Tidewire.Platform.Rendering.Texture2D"/>.</summary>
public static class RaylibImages
{
    public static unsafe ImageData? Decode(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var image = Raylib.LoadImage(path);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }

        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ImageData(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
