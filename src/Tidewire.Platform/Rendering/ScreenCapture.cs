using Tidewire.Platform.Hosting;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Rendering;

/// <summary>A screenshot asked for: where to write it and whether the interface is in it.</summary>
public sealed record ScreenshotRequest(string Path, bool IncludeUi);

/// <summary>A renderer that can draw the scene as it is right now into a picture file.</summary>
public interface IScreenCapture
{
    void CaptureNow(Engine engine, ScreenshotRequest request);
}

/// <summary>
/// Screenshots, written as PNG files at exactly the path given; a relative path
/// goes into the persistent data folder (the application's own storage). The
/// picture shows the scene and, with <c>includeUi</c>, the interface canvases as
/// they are at the call, so code may change what is shown between two shots in
/// the same frame. A renderer that cannot draw at once takes the shot at the end
/// of the frame. Without a screen (headless) a warning is logged and no file is written.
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

        var request = new ScreenshotRequest(ResolvePath(path), includeUi);
        if (engine.Renderer is IScreenCapture capture)
        {
            capture.CaptureNow(engine, request);
        }
        else
        {
            engine.RenderWorld.Screenshots.Enqueue(request);
        }
    }

    /// <summary>Where a screenshot of this name is written.</summary>
    public static string ResolvePath(string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(PersistentData.Path, path);
}
