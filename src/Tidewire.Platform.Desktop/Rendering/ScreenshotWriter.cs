using Raylib_cs;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Writes what has been drawn so far in this frame to a PNG file at an exact path.</summary>
static class ScreenshotWriter
{
    /// <summary>Writes what the window shows so far in this frame.</summary>
    public static void Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Write(Raylib.LoadImageFromScreen(), path);
    }

    /// <summary>Writes a picture drawn off screen (its rows are bottom-up, as OpenGL keeps them).</summary>
    public static void Write(Raylib_cs.Texture2D texture, string path)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFlipVertical(ref image);

        // The picture's alpha is whatever blending left there; a screenshot is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        Write(image, path);
    }

    /// <summary>Writes an image and unloads it.</summary>
    static void Write(Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);

            // raylib picks the format by extension: write a .png beside and move it to the exact name.
            bool isPng = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            var target = isPng ? full : full + ".tmp.png";
            if (!Raylib.ExportImage(image, target))
            {
                Log.Error($"screenshot '{path}' could not be written");
                return;
            }

            if (!isPng)
            {
                File.Move(target, full, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{path}' could not be written: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
