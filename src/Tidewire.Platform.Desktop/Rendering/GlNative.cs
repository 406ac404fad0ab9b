using System.Runtime.InteropServices;

// Native libraries of this assembly come from where the system keeps its libraries only, never
// from beside the game first: a file of the same name dropped next to the program is not loaded.
[assembly: DefaultDllImportSearchPaths(DllImportSearchPath.System32)]

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not wrap; the context raylib made is current on this thread.</summary>
static partial class GlNative
{
    const string Gl = "libGL.so.1";
    const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint MaxSamples = 0x8D57;
    public const uint Nearest = 0x2600;

    [LibraryImport(Gl, EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    /// <summary>Clears depth only (a camera that draws over the picture so far).</summary>
    public static void ClearDepth() => Clear(DepthBufferBit);

    [LibraryImport(Gl, EntryPoint = "glGetIntegerv")]
    public static partial void GetIntegerv(uint name, out int value);

    [LibraryImport(Gl, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegers(uint name, [Out] int[] values);

    const uint Viewport = 0x0BA2;

    /// <summary>
    /// The size of what is being drawn into now, in its own pixels: the window's framebuffer, or the picture
    /// being drawn off screen. Raylib's own idea of it keeps the size of the last off-screen picture.
    /// </summary>
    public static (int Width, int Height) ViewportSize()
    {
        var v = new int[4];
        GetIntegers(Viewport, v);
        return (v[2], v[3]);
    }

    [LibraryImport(Gl, EntryPoint = "glGenFramebuffers")]
    public static partial void GenFramebuffers(int n, out uint framebuffer);

    [LibraryImport(Gl, EntryPoint = "glDeleteFramebuffers")]
    public static partial void DeleteFramebuffers(int n, in uint framebuffer);

    [LibraryImport(Gl, EntryPoint = "glBindFramebuffer")]
    public static partial void BindFramebuffer(uint target, uint framebuffer);

    [LibraryImport(Gl, EntryPoint = "glCheckFramebufferStatus")]
    public static partial uint CheckFramebufferStatus(uint target);

    [LibraryImport(Gl, EntryPoint = "glGenRenderbuffers")]
    public static partial void GenRenderbuffers(int n, out uint renderbuffer);

    [LibraryImport(Gl, EntryPoint = "glDeleteRenderbuffers")]
    public static partial void DeleteRenderbuffers(int n, in uint renderbuffer);

    [LibraryImport(Gl, EntryPoint = "glBindRenderbuffer")]
    public static partial void BindRenderbuffer(uint target, uint renderbuffer);

    [LibraryImport(Gl, EntryPoint = "glRenderbufferStorageMultisample")]
    public static partial void RenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    [LibraryImport(Gl, EntryPoint = "glFramebufferRenderbuffer")]
    public static partial void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);

    [LibraryImport(Gl, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    public const uint Bgra = 0x80E1;
    public const uint UnsignedByte = 0x1401;

    [LibraryImport(Gl, EntryPoint = "glReadPixels")]
    public static unsafe partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport(Gl, EntryPoint = "glFinish")]
    public static partial void Finish();
}
