using System.Runtime;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// What a scene switch leaves behind (the parsed file, the old scene's objects, the builder's working
/// lists) is collected and its memory given back to the system before the new scene's first frame,
/// when the renderer makes its own first-frame buffers: measured, about 10 MiB off the peak of a played
/// level, for a few milliseconds inside a switch the player waits through anyway.
/// </summary>
static class LoadGarbage
{
    public static void GiveBack()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
