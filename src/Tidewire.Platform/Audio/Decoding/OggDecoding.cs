
using NVorbis.Contracts;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// Ogg Vorbis through NVorbis, in blocks so a long file reports progress and can be cancelled. The
/// identification header is checked by us first (block sizes past what Vorbis allows), and the
/// library takes its packets through <see cref="WatchedPackets"/>: block sizes that do not fit the
/// stream's setup send it round a loop over packet bits, which the budget stops there.
/// </summary>
static class OggDecoding
{
    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        CheckIdentification(stream, limits);
        try
        {
            using var container = new NVorbis.Ogg.ContainerReader(stream, closeOnDispose: false);
            IPacketProvider? first = null;
            container.NewStreamCallback = packets =>
            {
                first ??= packets;
                return packets == first;
            };
            if (!container.TryInit() || first is null)
            {
                throw limits.Bad("not a readable Ogg Vorbis file: no Vorbis stream in it");
            }

            using var decoder = new NVorbis.StreamDecoder(new WatchedPackets(first, limits));
            int channels = decoder.Channels, rate = decoder.SampleRate;
            AudioFileDecoder.CheckShape(channels, rate, limits);
            long expected = decoder.TotalSamples;
            if (expected > 0)
            {
                limits.CheckLength(expected, rate);
            }

            var sink = new SampleSink(channels, rate, limits);
            var block = new float[8192 * channels];
            int read;
            while ((read = decoder.Read(block, 0, block.Length)) > 0)
            {
                sink.Add(block.AsSpan(0, read - (read % channels)));
                limits.Step(stream.Position / (double)stream.Length);
            }

            // The last page's position is the stream's length: what the last packet holds past it is padding.
            return sink.ToAudio(expected > 0 ? expected : null);
        }
        catch (Exception ex) when (ex is not (AudioFormatException or OperationCanceledException or OutOfMemoryException or IOException))
        {
            throw limits.Bad($"not a readable Ogg Vorbis file: {ex.Message}");
        }
    }

    /// <summary>The first page must hold a Vorbis identification header whose fields Vorbis allows.</summary>
    static void CheckIdentification(Stream stream, DecodeLimits limits)
    {
        Span<byte> page = stackalloc byte[27 + 255];
        int got = stream.ReadAtLeast(page, page.Length, throwOnEndOfStream: false);
        stream.Position = 0;
        if (got < 28 || !page[..4].SequenceEqual("OggS"u8))
        {
            throw limits.Bad("not a readable Ogg Vorbis file: no Ogg page at its start");
        }

        int segments = page[26];
        int body = 27 + segments;
        Span<byte> id = stackalloc byte[30];
        stream.Position = body;
        int idGot = stream.ReadAtLeast(id, id.Length, throwOnEndOfStream: false);
        stream.Position = 0;
        if (idGot < 30 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8))
        {
            throw limits.Bad("not a readable Ogg Vorbis file: its first page is not a Vorbis identification header");
        }

        uint version = BitConverter.ToUInt32(id[7..11]);
        int small = id[28] & 0xF, large = id[28] >> 4;
        // The framing bit is not asked for: the library reads a stream without it as well.
        if (version != 0 || small is < 6 or > 13 || large is < 6 or > 13 || small > large)
        {
            throw limits.Bad($"the Vorbis header is damaged (version {version}, block sizes 2^{small} and 2^{large})");
        }
    }
}
