using Tidewire.Platform.Audio;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Platform;

/// <summary>
/// Everything native an engine needs, in one object it is built with: the window backend supplies
/// its screen, sound card and system browser; <see cref="HeadlessBackend"/> stands in for all of
/// them. Game code never sees this: the static fronts (Screen, Application, PersistentData ...)
/// read it through the running engine.
/// </summary>
public interface IEngineBackend
{
    /// <summary>Draws and shows frames; null when there is no screen.</summary>
    IFrameRenderer? Renderer { get; }

    /// <summary>The window's size and modes; null headless.</summary>
    IDisplay? Display { get; }

    /// <summary>The sound device the mixer feeds; null plays to nowhere in step with the clock.</summary>
    IAudioOutput? AudioOutput { get; }

    /// <summary>Measures text with the fonts the screen draws with, so layout is the same with and without a window.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>The folder the game keeps its own files in (announcement cache, install id).</summary>
    string DataFolder { get; }

    /// <summary>
    /// The folder for files the game can make again (rendered songs); null keeps no cache on disk.
    /// A window uses the user's cache folder; tools and tests only one they were given.
    /// </summary>
    string? CacheFolder { get; }

    /// <summary>The machine's model name.</summary>
    string DeviceModel { get; }

    /// <summary>Turns an image file into pixels, or null when it cannot be read.</summary>
    ImageData? DecodeImage(string path);

    /// <summary>Opens an address that was checked to be http or https; throws when it cannot.</summary>
    void OpenUrl(Uri address);
}
