/*
 * Turns UI sprites, game textures and content paths into GPU textures that can be drawn. A sprite
 * is routed to its texture if it has one, otherwise to its path. Game textures are tracked in a
 * weak table and uploaded again when their version changes, while paths go through a dictionary
 * that also remembers failures. Uploads share one scratch buffer in which the rows are reversed.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using GameTexture = Tidewire.Platform.Rendering.Texture2D;

namespace Tidewire.Platform.Desktop.UI;

/// <summary>
/// GPU textures for the UI: game textures uploaded on first use and again after each Apply
/// (their rows turned top-first for the screen), and PNGs named by content path, loaded once.
/// </summary>
public static class UiTextures
{
    /// <summary>The GPU copy of one texture; it lives as long as the texture does (see <see cref="GpuTextureGarbage"/>).</summary>
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = -1;
        public int Context = GpuTextureGarbage.Context;

        /// <summary>
        /// Runs once the table's weak key is collected and the entry becomes unreachable.
        /// Finalizers run on their own thread, so the handle is passed on here rather than
        /// unloaded, along with the context value captured when the entry was made.
        /// </summary>
        ~Entry() => GpuTextureGarbage.Abandon(Gpu, Context);
    }

    static readonly Dictionary<string, Texture2D?> ByPath = new(StringComparer.Ordinal);
    static readonly ConditionalWeakTable<GameTexture, Entry> ByTexture = [];
    /// <summary>
    /// Shared by every upload and only ever grown, so it may be longer than the current texture's
    /// pixels; the code relies on the width and height, not on the buffer's length.
    /// </summary>
    static byte[] flipped = [];

    /// <summary>The content folder sprite paths are relative to.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static Texture2D? Get(Platform.UI.Sprite? sprite) =>
        sprite?.Texture is { } t ? Get(t) : sprite?.Path is { } p ? Get(p) : null;

    public static unsafe Texture2D? Get(GameTexture? texture)
    {
        if (texture is null || !texture.IsReadable)
        {
            return null;
        }

        if (!ByTexture.TryGetValue(texture, out var e))
        {
            // A first-time texture is the moment when handles left by collected entries are
            // released, before another one is created.
            GpuTextureGarbage.FreeAbandoned();
            e = new Entry();
            ByTexture.Add(texture, e);
        }

        if (e.Version != texture.Version || e.Gpu.Id == 0)
        {
            int w = texture.Width, h = texture.Height;
            var src = texture.RawPixels;

            // One buffer for every upload: a texture the game redraws each frame allocates nothing.
            if (flipped.Length < src.Length)
            {
                flipped = new byte[src.Length];
            }

            var top = flipped;
            int row = w * 4;
            for (int y = 0; y < h; y++)
            {
                // Copies whole rows of four bytes per pixel in reverse order: with h = 3, row 0 is
                // filled from source row 2 and row 2 from source row 0.
                src.Slice((h - 1 - y) * row, row).CopyTo(top.AsSpan(y * row, row));
            }

            fixed (byte* p = top)
            {
                // Updating in place needs matching dimensions. After a resize the old handle is
                // unloaded first, since overwriting it would leak it.
                if (e.Gpu.Id != 0 && e.Gpu.Width == w && e.Gpu.Height == h)
                {
                    Raylib.UpdateTexture(e.Gpu, p);
                }
                else
                {
                    if (e.Gpu.Id != 0)
                    {
                        Raylib.UnloadTexture(e.Gpu);
                    }

                    var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Gpu = Raylib.LoadTextureFromImage(image);
                }
            }

            Raylib.SetTextureFilter(e.Gpu, texture.FilterMode == Platform.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Version = texture.Version;
        }

        return e.Gpu;
    }

    public static Texture2D? Get(string path)
    {
        if (ByPath.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Texture2D? result = null;
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, path));
        // Checked after the path is made absolute, so ".." segments are already resolved. The
        // added separator keeps a sibling such as "content2" from passing as "content".
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Picture '{path}' lies outside the content folder");
        }
        else if (!File.Exists(full))
        {
            Log.Error($"Picture '{path}' was not found in {root}");
        }
        else
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
            else
            {
                Log.Error($"Picture '{path}' could not be loaded");
            }
        }

        // Failures are stored as null too, so a bad path logs its error once and is not tried
        // again.
        ByPath[path] = result;
        return result;
    }
}
