namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// Our own FLAC decoder (no FLAC package is at hand): the stream info block, then every frame with its
/// constant, verbatim, fixed-predictor and LPC subframes, Rice-coded residuals and the stereo
/// decorrelation modes. A frame is found by its sync code and accepted only when its header's CRC-8
/// checks, so a sync pattern inside audio data is never taken for a frame; a frame whose CRC-16 fails
/// is damage and refused.
/// </summary>
static class FlacDecoding
{
    /// <summary>The fewest bytes a frame can take a channel beyond its header and checksum: a constant subframe.</summary>
    const int LeastFrameBytes = 8;

    /// <summary>Samples a byte up to which a declared length is taken to size the sound's array.</summary>
    const long PlainSamplesPerByte = 32;

    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        var data = Storage.BoundedFile.ReadAll(stream, limits.Name, limits.FileBytes);
        var info = ReadStreamInfo(data, limits, out int pos);
        AudioFileDecoder.CheckShape(info.Channels, info.SampleRate, limits);
        CheckDeclared(info, data.Length - pos, limits);
        // A declared length the bytes plainly hold (music packs to a sample or two a byte) sizes the sound's
        // array at once; a claim beyond that is decoded into chunks, and only what is there is held.
        long known = info.TotalSamples * info.Channels <= PlainSamplesPerByte * data.Length ? info.TotalSamples : 0;
        var output = new SampleSink(info.Channels, info.SampleRate, limits, known);
        long frames = 0;
        long decoded = 0;
        var block = new float[65536 * info.Channels];
        var scratch = new long[info.Channels][];
        for (int c = 0; c < scratch.Length; c++)
        {
            scratch[c] = new long[65536];
        }

        while (pos < data.Length - 1)
        {
            int sync = FindFrame(data, pos);
            if (sync < 0)
            {
                break;
            }

            int length;
            try
            {
                length = FlacFrame.Decode(data, sync, info, block, scratch, out int samples, limits);
                output.Add(block.AsSpan(0, samples * info.Channels));
                decoded += samples;
            }
            catch (EndOfStreamException)
            {
                throw limits.Bad($"the file is cut short (frame {frames + 1} at byte {sync} runs past the end)");
            }

            pos = sync + length;
            frames++;
            limits.CheckLength(decoded, info.SampleRate);
            if ((frames & 63) == 0)
            {
                limits.Step((double)pos / data.Length);
            }
        }

        if (info.TotalSamples > 0 && decoded < info.TotalSamples)
        {
            throw limits.Bad($"the file is cut short ({decoded} of {info.TotalSamples} samples a channel are there)");
        }

        if (frames == 0)
        {
            throw limits.Bad("no FLAC audio frames found");
        }

        return output.ToAudio();
    }

    /// <summary>
    /// The length the stream info declares must fit the bytes after it: every frame holds at most the
    /// largest block it names, and takes some bytes however silent it is. Checked before any sound is decoded.
    /// </summary>
    static void CheckDeclared(FlacStreamInfo info, long frameBytes, DecodeLimits limits)
    {
        if (info.TotalSamples <= 0)
        {
            return;
        }

        limits.CheckLength(info.TotalSamples, info.SampleRate);
        int largest = info.MaxBlockSize is >= 16 and <= 65535 ? info.MaxBlockSize : 65535;
        long least = (info.TotalSamples + largest - 1) / largest * (LeastFrameBytes + info.Channels);
        if (least > frameBytes)
        {
            throw limits.Bad($"the stream info declares {info.TotalSamples} samples a channel, more than {frameBytes} bytes of frames can hold");
        }
    }

    static FlacStreamInfo ReadStreamInfo(byte[] data, DecodeLimits limits, out int pos)
    {
        pos = SkipId3(data);
        if (data.Length < pos + 4 || data[pos] != 'f' || data[pos + 1] != 'L' || data[pos + 2] != 'a' || data[pos + 3] != 'C')
        {
            throw limits.Bad("not a FLAC file (no fLaC mark)");
        }

        pos += 4;
        FlacStreamInfo? info = null;
        bool last = false;
        while (!last)
        {
            if (pos + 4 > data.Length)
            {
                throw limits.Bad("the file is cut short (in its metadata)");
            }

            last = (data[pos] & 0x80) != 0;
            int type = data[pos] & 0x7F;
            int length = (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            pos += 4;
            if (pos + length > data.Length)
            {
                throw limits.Bad("the file is cut short (in its metadata)");
            }

            if (type == 0)
            {
                if (length < 34)
                {
                    throw limits.Bad("the stream info block is too short");
                }

                var r = new FlacBitReader(data, pos);
                r.ReadBits(16);
                int maxBlock = (int)r.ReadBits(16);
                r.ReadBits(24);
                r.ReadBits(24);
                int rate = (int)r.ReadBits(20);
                int channels = (int)r.ReadBits(3) + 1;
                int bits = (int)r.ReadBits(5) + 1;
                long total = ((long)r.ReadBits(4) << 32) | r.ReadBits(32);
                if (rate is < 1 or > 655350 || bits < 4)
                {
                    throw limits.Bad($"the stream info is damaged ({rate} Hz, {bits} bits)");
                }

                info = new FlacStreamInfo(rate, channels, bits, total, maxBlock);
            }
            else if (type == 127)
            {
                throw limits.Bad("a metadata block is damaged");
            }

            pos += length;
        }

        return info ?? throw limits.Bad("no stream info block");
    }

    static int SkipId3(byte[] data)
    {
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
        {
            int size = (data[6] << 21) | (data[7] << 14) | (data[8] << 7) | data[9];
            return Math.Min(data.Length, 10 + size + ((data[5] & 0x10) != 0 ? 10 : 0));
        }

        return 0;
    }

    /// <summary>The next byte at or after <paramref name="from"/> where a frame with a sound header starts, or -1.</summary>
    static int FindFrame(byte[] data, int from)
    {
        for (int i = from; i + 1 < data.Length; i++)
        {
            if (data[i] == 0xFF && (data[i + 1] & 0xFE) == 0xF8 && FlacFrame.HeaderChecks(data, i))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>What the stream info block says of the whole stream.</summary>
sealed record FlacStreamInfo(int SampleRate, int Channels, int BitsPerSample, long TotalSamples, int MaxBlockSize);
