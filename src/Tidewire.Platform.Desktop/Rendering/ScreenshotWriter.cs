using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Writes what has been drawn so far in this frame to a PNG file at an exact path.</summary>
static class ScreenshotWriter
{
    /// <summary>Writes what the window shows so far in this frame.</summary>
    /// <remarks>
    /// Read as BGRA, the window's own layout, which the software renderer copies out as it is;
    /// asked for RGBA it builds a conversion on the spot that costs tens of megabytes.
    /// </remarks>
    public static unsafe void Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels)
        {
            GlNative.ReadPixels(0, 0, width, height, GlNative.Bgra, GlNative.UnsignedByte, p);
        }

        // To RGB in place: the picture is opaque, whatever blending left in alpha.
        for (int i = 0, o = 0; i < pixels.Length; i += 4, o += 3)
        {
            byte b = pixels[i], g = pixels[i + 1], r = pixels[i + 2];
            pixels[o] = r;
            pixels[o + 1] = g;
            pixels[o + 2] = b;
        }

        Encode(path, pixels.AsSpan(0, width * height * 3), width, height, 3, bottomUp: true);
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
    /// <remarks>
    /// Encoded here a row at a time: raylib's own PNG writer holds the whole picture several times over
    /// while it compresses, tens of megabytes for one screenshot.
    /// </remarks>
    static unsafe void Write(Image image, string path)
    {
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8 && image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            }

            int channels = image.Format == PixelFormat.UncompressedR8G8B8 ? 3 : 4;
            Encode(path, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels), image.Width, image.Height, channels, bottomUp: false);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static void Encode(string path, ReadOnlySpan<byte> pixels, int width, int height, int channels, bool bottomUp)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);

            // Written whole under another name first, so a reader never sees half a picture.
            temp = full + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                PngEncoder.Write(file, pixels, width, height, channels, bottomUp);
            }

            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{path}' could not be written: {ex.Message}");
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A stale temporary file is harmless.
                }
            }
        }
    }
}
