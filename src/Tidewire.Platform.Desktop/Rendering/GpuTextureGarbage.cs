using System.Collections.Concurrent;
using Raylib_cs;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// GPU copies of game textures that the game no longer holds. The copy is kept beside its
/// texture in a weak table; once the texture is collected the copy's holder is finalised and
/// its id waits here until the drawing thread, which owns the GL context, frees it.
/// </summary>
static class GpuTextureGarbage
{
    static readonly ConcurrentQueue<Raylib_cs.Texture2D> Dead = new();
    static long freed;
    static int context;

    /// <summary>Which GL context is current: ids of a context that has closed mean nothing in the next one.</summary>
    public static int Context => Volatile.Read(ref context);

    /// <summary>GPU textures freed so far (for tests).</summary>
    public static long Freed => Interlocked.Read(ref freed);

    /// <summary>From a finaliser: the texture, made in <paramref name="madeIn"/>, is no longer reachable from the game.</summary>
    public static void Abandon(Raylib_cs.Texture2D texture, int madeIn)
    {
        if (texture.Id != 0 && madeIn == Context)
        {
            Dead.Enqueue(texture);
        }
    }

    /// <summary>The window closed and its textures went with it.</summary>
    public static void ContextClosed()
    {
        Interlocked.Increment(ref context);
        Dead.Clear();
    }

    /// <summary>On the drawing thread: frees what was abandoned since the last call.</summary>
    public static void FreeAbandoned()
    {
        while (Dead.TryDequeue(out var t))
        {
            Raylib.UnloadTexture(t);
            Interlocked.Increment(ref freed);
        }
    }
}
