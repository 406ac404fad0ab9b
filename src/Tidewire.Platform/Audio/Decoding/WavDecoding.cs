/*
 * Reads the whole stream into memory, has WavFile decode it to a clip, and copies the samples out.
 * The length limit is checked once the clip exists, before the second array is allocated.
 */
namespace Tidewire.Platform.Audio.Decoding;

/// <summary>WAV through the engine's own reader (8/16/24/32-bit PCM, 32-bit float).</summary>
static class WavDecoding
{
    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        limits.Step(0.5);
        var clip = WavFile.Decode(bytes, limits.Name);
        limits.CheckLength(clip.Samples, clip.Frequency);
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        return new DecodedAudio(samples, clip.Channels, clip.Frequency);
    }
}
