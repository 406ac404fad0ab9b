using System.Runtime.InteropServices;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not wrap; the context raylib made is current on this thread.</summary>
internal static partial class GlNative
{
    const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    /// <summary>Clears depth only (a camera that draws over the picture so far).</summary>
    public static void ClearDepth() => Clear(DepthBufferBit);
}
