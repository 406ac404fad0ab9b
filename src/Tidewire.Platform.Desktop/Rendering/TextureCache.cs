/*
 * Maps each engine texture to a GPU copy and refreshes that copy when the texture's version number
 * changes. Get is the way in: it finds or makes the entry, uploads if the versions differ and
 * returns the raylib handle. Entries hang on weak keys, so a collected texture lets its entry be
 * finalised, and the finaliser passes the handle to GpuTextureGarbage, which this class asks to
 * free abandoned handles on a later miss or on Dispose.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Our textures on the GPU: uploaded on first use and again after every Apply.</summary>
sealed class TextureCache : IDisposable
{
    /// <summary>The GPU copy of one texture; it lives as long as the texture does (see <see cref="GpuTextureGarbage"/>).</summary>
    sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version = -1;
        /// <summary>
        /// Taken when the entry is made, so the finaliser can say which context the handle belongs
        /// to.
        /// </summary>
        public int Context = GpuTextureGarbage.Context;
        public bool Disposed;

        /// <summary>
        /// Runs on the finaliser thread, where the GL context is not current, so it hands the
        /// texture over instead of unloading it.
        /// </summary>
        ~Entry()
        {
            if (!Disposed)
            {
                GpuTextureGarbage.Abandon(Gpu, Context);
            }
        }
    }

    readonly ConditionalWeakTable<Tidewire.Platform.Rendering.Texture2D, Entry> entries = [];

    /// <summary>raylib's 1×1 white texture, for materials without one.</summary>
    public static Raylib_cs.Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public unsafe Raylib_cs.Texture2D Get(Tidewire.Platform.Rendering.Texture2D? texture)
    {
        if (texture is null || !texture.IsReadable)
        {
            return White;
        }

        if (!entries.TryGetValue(texture, out var e))
        {
            GpuTextureGarbage.FreeAbandoned();
            e = new Entry();
            entries.Add(texture, e);
        }

        if (e.Version != texture.Version)
        {
            var pixels = texture.RawPixels;
            fixed (byte* p = pixels)
            {
                // UpdateTexture overwrites pixels in place and cannot resize, so a first upload or
                // a changed size needs a new GPU texture, with the old one unloaded first.
                if (e.Gpu.Id == 0 || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
                {
                    if (e.Gpu.Id != 0)
                    {
                        Raylib.UnloadTexture(e.Gpu);
                    }

                    var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Gpu = Raylib.LoadTextureFromImage(image);
                }
                else
                {
                    Raylib.UpdateTexture(e.Gpu, p);
                }
            }

            Raylib.SetTextureFilter(e.Gpu, texture.FilterMode == Tidewire.Platform.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, texture.WrapMode == Tidewire.Platform.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            e.Version = texture.Version;
        }

        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var (_, e) in entries)
        {
            if (e.Gpu.Id != 0)
            {
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = default;
            }

            // Stops the finaliser from handing over a handle that was already unloaded here.
            e.Disposed = true;
        }

        entries.Clear();
        GpuTextureGarbage.FreeAbandoned();
    }
}
