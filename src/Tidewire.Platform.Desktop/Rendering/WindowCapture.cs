using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    /// <summary>
    /// A capture on a level that draws straight into the multisampled window draws there too and reads
    /// the window back: drawn off screen it would need a multisampled picture, a plain one and a copy of
    /// the window's size (with 4× samples at 1280×720, about 45 MB) that the frames themselves never use.
    /// The next frame clears and redraws the window, so nothing of the capture is left on screen.
    /// </summary>
    bool TryCaptureInWindow(Engine engine, ScreenshotRequest request, QualityLevel level, PostProcessing? effects)
    {
        int width = DesktopWindow.WindowWidth, height = DesktopWindow.WindowHeight;
        bool sameSize = window.Width == width && window.Height == height;
        if (effects is not null || level.RenderScale < 1f || level.AntiAliasing <= 0 || !window.Multisampled || !sameSize || width < 1 || height < 1)
        {
            return false;
        }

        bool savedDirect = drawnToWindow;
        int savedWidth = pictureWidth, savedHeight = pictureHeight;
        drawnToWindow = true;
        (pictureWidth, pictureHeight) = (width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Restore2D(width, height);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        DrawCameras(engine, engine.RenderWorld);
        if (request.IncludeUi)
        {
            DrawUi(canvases: true, engine);
            DrawUi(canvases: false, engine);
        }

        ScreenshotWriter.Write(request.Path);
        drawnToWindow = savedDirect;
        (pictureWidth, pictureHeight) = (savedWidth, savedHeight);
        return true;
    }

    /// <summary>
    /// A capture on a level that draws off screen draws its picture as a frame does, copies it into the
    /// window and reads the window back: a picture of the window's size to copy into, and raylib's copies
    /// of it while it is turned the right way up and made RGB, would add about 15 MB for one screenshot.
    /// Not on a multisampled window, whose interface edges would come out smoother than on a plain picture.
    /// </summary>
    bool TryCaptureThroughWindow(Engine engine, ScreenshotRequest request, QualityLevel level, PostProcessing? effects)
    {
        int width = DesktopWindow.WindowWidth, height = DesktopWindow.WindowHeight;
        if (window.Multisampled || width < 1 || height < 1)
        {
            return false;
        }

        bool savedDirect = drawnToWindow;
        int savedWidth = pictureWidth, savedHeight = pictureHeight;
        drawnToWindow = false;
        (pictureWidth, pictureHeight) = ScaledPicture(level);
        PreparePicture(level);
        FilterPicture(level);
        BeginPicture();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        DrawCameras(engine, engine.RenderWorld);
        EndPicture();

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        CopyPicture(effects, width, height);
        if (request.IncludeUi)
        {
            DrawUi(canvases: true, engine);
            DrawUi(canvases: false, engine);
        }

        ScreenshotWriter.Write(request.Path);
        drawnToWindow = savedDirect;
        (pictureWidth, pictureHeight) = (savedWidth, savedHeight);
        return true;
    }
}
