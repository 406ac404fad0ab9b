using Tidewire.Platform.Audio;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.Hosting;

/// <summary>A headless backend whose browser and picture decoder a test sees and chooses.</summary>
public sealed class TestBackend : IEngineBackend
{
    readonly HeadlessBackend headless = new();

    /// <summary>Addresses the engine asked to open.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>Runs for every address opened (to make the browser fail).</summary>
    public Action<Uri>? OnOpen { get; set; }

    /// <summary>Decodes pictures; null uses the headless decoder.</summary>
    public Func<string, ImageData?>? Decoder { get; set; }

    public IFrameRenderer? Renderer => null;

    public IDisplay? Display { get; init; }

    public IAudioOutput? AudioOutput => null;

    public ITextMeasurer TextMeasurer => headless.TextMeasurer;

    public string DataFolder => headless.DataFolder;

    public string? CacheFolder => headless.CacheFolder;

    public string DeviceModel => "test machine";

    public ImageData? DecodeImage(string path) => Decoder is { } d ? d(path) : headless.DecodeImage(path);

    public void OpenUrl(Uri address)
    {
        OnOpen?.Invoke(address);
        Opened.Add(address.AbsoluteUri);
    }
}
