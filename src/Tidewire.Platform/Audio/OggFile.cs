/*
 * Turns a whole Ogg Vorbis file or stream into one in-memory float clip, with NVorbis decoding.
 * Load opens the file under a byte limit and passes the stream to Decode, which gathers
 * interleaved samples until the reader returns none.
 */
using NVorbis;

namespace Tidewire.Platform.Audio;

/// <summary>Decodes Ogg Vorbis files into clips.</summary>
public static class OggFile
{
    public static AudioClip Load(string path)
    {
        try
        {
            using var stream = Storage.BoundedFile.OpenRead(path, Decoding.AudioFileDecoder.MaxFileBytes);
            return Decode(stream, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Covers opening the file; an IOException raised while decoding is already wrapped by
            // Decode.
            throw new AudioFormatException($"{path}: cannot read the file: {ex.Message}", ex);
        }
    }

    /// <summary>Decodes a whole Ogg Vorbis stream; <paramref name="name"/> names the clip and any error.</summary>
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            // The stream stays open because the caller owns it.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1 || rate < 1)
            {
                throw new AudioFormatException($"{name}: the Vorbis header is damaged");
            }

            // Capacity only, so a wrong length costs regrowth, not samples: 441000 stereo frames
            // reserve 882000 floats, an unknown length 65536.
            var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : 1 << 16);
            var block = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
            {
                samples.AddRange(block.AsSpan(0, read));
            }

            // Drops a trailing partial frame: 7 stereo samples keep 6.
            int usable = samples.Count - (samples.Count % channels);
            var data = new float[usable];
            samples.CopyTo(0, data, 0, usable);
            return new AudioClip(WavFile.ClipName(name), data, channels, rate);
        }
        catch (AudioFormatException)
        {
            // Keeps the header error from being wrapped again below.
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioFormatException($"{name}: not a readable Ogg Vorbis file: {ex.Message}", ex);
        }
    }
}
