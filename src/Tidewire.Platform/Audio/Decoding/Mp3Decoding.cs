/*
 * Decodes an mp3 block by block into a SampleSink, which builds the finished sound. The channel
 * count and rate NLayer reports are checked before any samples are read, and each block reports
 * progress through limits, which also stops a cancelled or overlong decode.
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

            AudioFileDecoder.CheckShape(channels, rate, limits);
            var sink = new SampleSink(channels, rate, limits);
            var block = new float[4608 * channels];
            int read;
            while ((read = file.ReadSamples(block, 0, block.Length)) > 0)
            {
                // Only whole frames are handed on: a stereo read of 4607 values would add 4606.
                sink.Add(block.AsSpan(0, read - (read % channels)));
                limits.Step(stream.Position / (double)stream.Length);
            }

            if (sink.Frames == 0)
            {
                throw limits.Bad("no MPEG audio frames found");
            }

            return sink.ToAudio();
        }
        catch (Exception ex) when (ex is not (AudioFormatException or OperationCanceledException or OutOfMemoryException or IOException))
        {
            throw limits.Bad($"not a readable mp3 file: {ex.Message}");
        }
    }
}
