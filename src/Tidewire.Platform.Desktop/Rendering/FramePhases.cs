using Raylib_cs;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    /// <summary>
    /// Splits the end of a frame into what it costs to hand the drawing over, to wait for it to be
    /// drawn (with a software renderer the drawing itself happens here) and, after this, to show it.
    /// Waiting here rather than inside the swap costs nothing extra: the swap would wait as long.
    /// </summary>
    static void WaitForDrawing(FrameTimer timer)
    {
        Rlgl.DrawRenderBatchActive();
        timer.Lap(FramePhase.RenderSubmit);
        GlNative.Finish();
        timer.Lap(FramePhase.GpuWait);
    }
}
