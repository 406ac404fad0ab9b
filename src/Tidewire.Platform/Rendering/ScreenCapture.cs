using Tidewire.Platform.Hosting;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Rendering;

/// <summary>A screenshot asked for: where to write it and whether the interface is in it.</summary>
public sealed record ScreenshotRequest(string Path, bool IncludeUi);

/// <summary>
/// Screenshots. A request is carried out at the end of the frame being drawn,
/// written as a PNG file at exactly the path given. Without a screen (headless)
/// a warning is logged and no file is written.
/// </summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path, bool includeUi = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var engine = Engine.Require();
        if (engine.Renderer is null)
        {
            Log.Warning($"screenshot '{path}' not taken: nothing is drawn without a screen");
            return;
        }

        RenderWorld.Of(engine).Screenshots.Enqueue(new ScreenshotRequest(path, includeUi));
    }
}
