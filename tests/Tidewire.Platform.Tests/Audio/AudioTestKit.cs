/*
 * Builds what the audio tests share: an engine driven without a window at a fixed step of 1/60 s,
 * sine clips with computed samples, and an audio source holding a clip. Tests start the source
 * themselves and then run frames, 60 to the second.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Audio;

/// <summary>Small clips and a running engine for audio tests.</summary>
static class AudioTestKit
{
    public const double Dt = 1.0 / 60.0;

    public static (Engine Engine, HeadlessHost Host) NewEngine()
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, Dt));
    }

    /// <summary>A sine of <paramref name="hz"/> for <paramref name="seconds"/>, mono unless told otherwise.</summary>
    public static AudioClip Sine(double hz, double seconds, int rate = 48000, int channels = 1, float amplitude = 0.5f, string name = "sine")
    {
        int frames = (int)System.Math.Round(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float s = amplitude * (float)System.Math.Sin(2 * System.Math.PI * hz * i / rate);
            for (int c = 0; c < channels; c++)
            {
                // Samples are interleaved by frame, so with 2 channels frame 3 fills slots 6 and
                // 7, both with the same value.
                data[(i * channels) + c] = s;
            }
        }

        return new AudioClip(name, data, channels, rate);
    }

    public static AudioSource SourceWith(AudioClip clip, string name = "music")
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
