using Raylib_cs;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Writes what has been drawn so far in this frame to a PNG file at an exact path.</summary>
internal static class ScreenshotWriter
{
    public static void Write(string path)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);

            // raylib picks the format by extension: write a .png beside and move it to the exact name.
            bool isPng = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            var target = isPng ? full : full + ".tmp.png";
            var image = Raylib.LoadImageFromScreen();
            bool ok;
            try
            {
                ok = Raylib.ExportImage(image, target);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            if (!ok)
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
    }
}
