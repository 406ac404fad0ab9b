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
    /// asked for RGBA it builds a conversion on the spot that costs tens of megabytes. Read a band
    /// of rows at a time and encoded as it comes, so neither we nor the driver hold the whole picture.
    /// </remarks>
    public static void Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        var band = new WindowBand(width, height);
        Encode(path, file => PngEncoder.Write(file, width, height, 3, band.Row));
    }

    /// <summary>The window read back a band of rows at a time, top to bottom (the window's rows go bottom-up).</summary>
    sealed class WindowBand(int width, int height)
    {
        const int Rows = 32;
        readonly byte[] pixels = new byte[width * Rows * 4];
        int top = -1, count;

        public unsafe void Row(int y, Span<byte> rgb)
        {
            if (top < 0 || y < top || y >= top + count)
            {
                top = y;
                count = Math.Min(Rows, height - y);
                fixed (byte* p = pixels)
                {
                    GlNative.ReadPixels(0, height - y - count, width, count, GlNative.Bgra, GlNative.UnsignedByte, p);
                }
            }

            // The band's rows are bottom-up too; the picture is opaque, whatever blending left in alpha.
            var src = pixels.AsSpan((count - 1 - (y - top)) * width * 4, width * 4);
            for (int i = 0, o = 0; i < src.Length; i += 4, o += 3)
            {
                rgb[o] = src[i + 2];
                rgb[o + 1] = src[i + 1];
                rgb[o + 2] = src[i];
            }
        }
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
            var data = (IntPtr)image.Data;
            int length = image.Width * image.Height * channels, width = image.Width, height = image.Height;
            Encode(path, file => PngEncoder.Write(file, new ReadOnlySpan<byte>((void*)data, length), width, height, channels));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static void Encode(string path, Action<Stream> write)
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
                write(file);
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
