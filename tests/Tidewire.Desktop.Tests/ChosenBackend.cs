/*
 * Wraps another backend and lets a test replace single services: each replaceable member uses the
 * test's choice when one is set and otherwise asks the inner backend, as do all the remaining
 * members.
 */
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Desktop.Tests;

/// <summary>A backend (the window's or a headless one) with the renderer, picture decoder or text measurer a test chooses.</summary>
public sealed class ChosenBackend(IEngineBackend inner) : IEngineBackend
{
    public Func<string, ImageData?>? Decoder { get; init; }

    public ITextMeasurer? Measurer { get; init; }

    public IFrameRenderer? ChosenRenderer { get; init; }

    public IFrameRenderer? Renderer => ChosenRenderer ?? inner.Renderer;

    public IDisplay? Display => inner.Display;

    public IAudioOutput? AudioOutput => inner.AudioOutput;

    public ITextMeasurer TextMeasurer => Measurer ?? inner.TextMeasurer;

    public string DataFolder => inner.DataFolder;

    public string? CacheFolder => inner.CacheFolder;

    public string DeviceModel => inner.DeviceModel;

    /// <summary>
    /// Once a Decoder is set its answer is final: a null from it is returned as it is, and the
    /// inner backend is not tried.
    /// </summary>
    public ImageData? DecodeImage(string path) => Decoder is { } d ? d(path) : inner.DecodeImage(path);

    public void OpenUrl(Uri address) => inner.OpenUrl(address);
}
