/*
 * Decodes mp3 data block by block through NLayer into a SampleBuffer. No length is taken up front,
 * so the limit is checked after each block, and progress and cancelling are handled every 32
 * blocks from the stream's position.
 */
using NLayer;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>MPEG audio (mp3) through NLayer.</summary>
static class Mp3Decoding
{
    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        try
        {
            using var file = new MpegFile(stream);
            int channels = file.Channels, rate = file.SampleRate;
            if (channels is < 1 or > 2 || rate < 8000)
            {
                throw limits.Bad("no MPEG audio frames found");
            }

            var samples = new SampleBuffer(1 << 20, limits);
            var block = new float[4608 * channels];
            int read;
            long steps = 0;
            while ((read = file.ReadSamples(block, 0, block.Length)) > 0)
            {
                // Only whole frames are kept, so the total always divides by the channel count, as
                // DecodedAudio demands.
                samples.Add(block.AsSpan(0, read - (read % channels)));
                limits.CheckLength(samples.Count / channels, rate);
                if ((++steps & 31) == 0)
                {
                    limits.Step(stream.Length > 0 ? (double)stream.Position / stream.Length : 0);
                }
            }

            if (samples.Count == 0)
            {
                throw limits.Bad("no MPEG audio frames found");
            }

            return new DecodedAudio(samples.ToArray(), channels, rate);
        }
        catch (Exception ex) when (ex is not (AudioFormatException or OperationCanceledException or OutOfMemoryException or IOException))
        {
            throw limits.Bad($"not a readable mp3 file: {ex.Message}");
        }
    }
}
