using Raylib_cs;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    /// <summary>
    /// Splits the end of a frame into what it costs to hand the drawing over, to wait for it to be
    /// drawn (with a software renderer the drawing itself happens here) and, after this, to show it.
    /// The wait apart is taken only when the frame is being looked at (<see cref="FrameTimer.SplitDrawing"/>):
    /// it holds the thread that also feeds the sound card, and without it the swap waits in its own time.
    /// </summary>
    static void WaitForDrawing(FrameTimer timer)
    {
        Rlgl.DrawRenderBatchActive();
        timer.Lap(FramePhase.RenderSubmit);
        if (timer.SplitDrawing)
        {
            GlNative.Finish();
            timer.Lap(FramePhase.GpuWait);
        }
    }
}
