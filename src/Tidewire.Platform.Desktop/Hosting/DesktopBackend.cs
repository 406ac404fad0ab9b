using Tidewire.Platform.Audio;
using Tidewire.Platform.Desktop.Audio;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// What an engine in the window is built with: the window and its renderer, the sound card (if one
/// opened), raylib's picture decoders, the UI font's metrics (the same the headless backend
/// measures with), the system browser, and the user's data and cache folders.
/// </summary>
public sealed class DesktopBackend : IEngineBackend
{
    readonly string? dataFolder;

    /// <param name="window">The window the game sees the size and modes of.</param>
    /// <param name="renderer">Draws into the window.</param>
    /// <param name="sound">The sound card; null (or one without a device) plays silently.</param>
    /// <param name="textMeasurer">Null measures with the system's UI font.</param>
    /// <param name="dataFolder">Null uses the user's data folder.</param>
    /// <param name="cacheFolder">Null uses the user's cache folder.</param>
    public DesktopBackend(DesktopWindow window, DesktopRenderer renderer, DesktopSound? sound = null, ITextMeasurer? textMeasurer = null, string? dataFolder = null, string? cacheFolder = null)
    {
        CacheFolder = cacheFolder is null ? UserCacheFolder.Root : Path.GetFullPath(cacheFolder);
        Display = window;
        Renderer = renderer;
        AudioOutput = sound?.Output;
        TextMeasurer = textMeasurer ?? UiFontMetrics.Shared;
        this.dataFolder = dataFolder is null ? null : Path.GetFullPath(dataFolder);
    }

    public IFrameRenderer? Renderer { get; }

    public IDisplay? Display { get; }

    public IAudioOutput? AudioOutput { get; }

    public ITextMeasurer TextMeasurer { get; }

    public string DataFolder => dataFolder ?? UserDataFolder.PersistentData;

    public string? CacheFolder { get; }

    public string DeviceModel => DeviceInfo.DeviceModel;

    public ImageData? DecodeImage(string path) => RaylibImages.Decode(path);

    // Only http(s) reaches here (checked by the caller, and again by the browser launcher), passed as one argument.
    public void OpenUrl(Uri address) => SystemBrowser.Open(address.AbsoluteUri);
}
