using System.Runtime.InteropServices;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// How the C library's allocator treats the large blocks the software renderer and its shader
/// compiler take and free: by default it learns to keep blocks of up to 32 MB in its heap, where
/// the holes they leave are never given back, about 30 MB of a played level. Blocks from 128 KB up
/// get their own mapping instead, returned whole when freed, and the heap's free top goes back sooner.
/// Set before the window opens (the renderer's first allocations come with it); values the player set
/// through the allocator's own variables are kept.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;
    const int LargeBlock = 128 * 1024;
    const int KeptFreeTop = 1024 * 1024;

    static bool tuned;

    public static void Tune()
    {
        if (tuned || !OperatingSystem.IsLinux())
        {
            return;
        }

        tuned = true;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is null)
            {
                _ = SetOption(MmapThreshold, LargeBlock);
            }

            if (Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is null)
            {
                _ = SetOption(TrimThreshold, KeptFreeTop);
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: its allocator keeps its own ways.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
