using Raylib_cs;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// A multisampled off-screen picture for the anti-aliased quality levels when the scene cannot
/// go straight to the window (post effects on): raylib's render textures have one sample, so
/// the scene is drawn here and resolved into the plain picture the post pass reads.
/// </summary>
sealed class MultisampledPicture : IDisposable
{
    uint framebuffer;
    uint color;
    uint depth;
    int width;
    int height;
    int samples;
    int maxSamples;
    bool failed;

    /// <summary>Makes sure a picture of this size and sample count exists; false when the driver cannot make one.</summary>
    public bool Ensure(int w, int h, int wantedSamples)
    {
        if (failed)
        {
            return false;
        }

        if (maxSamples == 0)
        {
            // Asked once: a query of the driver every frame could stall it.
            GlNative.GetIntegerv(GlNative.MaxSamples, out int max);
            maxSamples = Math.Max(1, max);
        }

        int n = Math.Clamp(wantedSamples, 1, maxSamples);
        if (framebuffer != 0 && w == width && h == height && n == samples)
        {
            return true;
        }

        Free();
        GlNative.GenFramebuffers(1, out framebuffer);
        GlNative.BindFramebuffer(GlNative.Framebuffer, framebuffer);
        GlNative.GenRenderbuffers(1, out color);
        GlNative.BindRenderbuffer(GlNative.Renderbuffer, color);
        GlNative.RenderbufferStorageMultisample(GlNative.Renderbuffer, n, GlNative.Rgba8, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.Framebuffer, GlNative.ColorAttachment0, GlNative.Renderbuffer, color);
        GlNative.GenRenderbuffers(1, out depth);
        GlNative.BindRenderbuffer(GlNative.Renderbuffer, depth);
        GlNative.RenderbufferStorageMultisample(GlNative.Renderbuffer, n, GlNative.DepthComponent24, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.Framebuffer, GlNative.DepthAttachment, GlNative.Renderbuffer, depth);
        bool complete = GlNative.CheckFramebufferStatus(GlNative.Framebuffer) == GlNative.FramebufferComplete;
        GlNative.BindRenderbuffer(GlNative.Renderbuffer, 0);
        GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
        if (!complete)
        {
            // Drawn without anti-aliasing from here on rather than not at all.
            Tidewire.Platform.Hosting.Log.Warning("multisampled pictures are not supported here: the scene is drawn without anti-aliasing");
            Free();
            failed = true;
            return false;
        }

        (width, height, samples) = (w, h, n);
        return true;
    }

    /// <summary>Starts drawing into the picture through raylib, which only needs its id and size.</summary>
    public void Begin()
    {
        var target = new RenderTexture2D { Id = framebuffer, Texture = new Raylib_cs.Texture2D { Width = width, Height = height } };
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing and resolves the samples into <paramref name="into"/>.</summary>
    public void End(RenderTexture2D into)
    {
        Raylib.EndTextureMode();
        GlNative.BindFramebuffer(GlNative.ReadFramebuffer, framebuffer);
        GlNative.BindFramebuffer(GlNative.DrawFramebuffer, into.Id);
        GlNative.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlNative.ColorBufferBit, GlNative.Nearest);
        GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
    }

    void Free()
    {
        if (framebuffer != 0)
        {
            GlNative.DeleteFramebuffers(1, in framebuffer);
            GlNative.DeleteRenderbuffers(1, in color);
            GlNative.DeleteRenderbuffers(1, in depth);
        }

        (framebuffer, color, depth, width, height, samples) = (0, 0, 0, 0, 0, 0);
    }

    public void Dispose() => Free();
}
