/*
 * Decodes Ogg Vorbis data through NVorbis into a SampleBuffer. A length stated by the file lets an
 * overlong sound be refused before any decoding and sizes the buffer; the loop still checks what
 * was really decoded, which covers a missing or wrong length. The stream stays open for the
 * caller.
 */
using NVorbis;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>Ogg Vorbis through NVorbis, in blocks so a long file reports progress and can be cancelled.</summary>
static class OggDecoding
{
    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
            {
                throw limits.Bad("the Vorbis header is damaged");
            }

            long expected = reader.TotalSamples;
            if (expected > 0)
            {
                limits.CheckLength(expected, rate);
            }

            // The expected length counts samples per channel, so it is multiplied by the channels;
            // without one the buffer starts at about a million floats and grows.
            var samples = new SampleBuffer(expected > 0 ? expected * channels : 1 << 20, limits);
            var block = new float[8192 * channels];
            int read;
            long steps = 0;
            while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
            {
                samples.Add(block.AsSpan(0, read - (read % channels)));
                limits.CheckLength(samples.Count / channels, rate);
                // Every sixteenth block is a chance to cancel, so a cancel may wait that long.
                if ((++steps & 15) == 0)
                {
                    limits.Step(stream.Length > 0 ? (double)stream.Position / stream.Length : 0);
                }
            }

            return new DecodedAudio(samples.ToArray(), channels, rate);
        }
        catch (Exception ex) when (ex is not (AudioFormatException or OperationCanceledException or OutOfMemoryException or IOException))
        {
            throw limits.Bad($"not a readable Ogg Vorbis file: {ex.Message}");
        }
    }
}
