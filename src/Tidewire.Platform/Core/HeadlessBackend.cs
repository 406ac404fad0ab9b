using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Platform;

/// <summary>
/// The backend of an engine without a window (tests, simulations, tools): nothing is drawn, sound
/// plays to nowhere in step with the clock, PNG pictures are decoded in managed code, text is
/// measured with the window's own font, addresses are logged and not opened, and files go to the
/// folder given or to a fresh private temporary folder. There is a disk cache only when a folder
/// is given for it: a simulation or a test leaves nothing behind in the user's folders.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    readonly string? dataFolder;
    string? tempFolder;

    /// <param name="dataFolder">Where the game's files go; null makes a temporary folder on first use.</param>
    /// <param name="textMeasurer">Null measures with the system's UI font (the one the window draws with).</param>
    /// <param name="cacheFolder">Where rendered songs are kept between runs; null keeps them in memory only.</param>
    public HeadlessBackend(string? dataFolder = null, ITextMeasurer? textMeasurer = null, string? cacheFolder = null)
    {
        this.dataFolder = dataFolder is null ? null : Path.GetFullPath(dataFolder);
        CacheFolder = cacheFolder is null ? null : Path.GetFullPath(cacheFolder);
        TextMeasurer = textMeasurer ?? UiFontMetrics.Shared;
    }

    public IFrameRenderer? Renderer => null;

    public IDisplay? Display => null;

    public IAudioOutput? AudioOutput => null;

    public ITextMeasurer TextMeasurer { get; }

    public string DataFolder => dataFolder ?? (tempFolder ??= MakeTempFolder());

    public string? CacheFolder { get; }

    public string DeviceModel => DeviceInfo.DeviceModel;

    public ImageData? DecodeImage(string path) => PngDecoder.TryDecodeFile(path);

    /// <summary>
    /// A folder with owner-only rights and a random name, so no other user can plant files in it,
    /// removed when the process ends.
    /// </summary>
    static string MakeTempFolder()
    {
        var path = Directory.CreateTempSubdirectory("tidewire-data-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the system's temporary-file cleaning.
            }
        };
        return path;
    }

    public void OpenUrl(Uri address) => Log.Info($"open URL {address.AbsoluteUri} (not opened: there is no browser without a window)");
}
