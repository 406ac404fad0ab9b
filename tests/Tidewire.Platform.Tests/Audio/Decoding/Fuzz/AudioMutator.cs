/*
 * Turns a list of good sound files into a repeatable series of damaged ones for testing decoders.
 * A caller builds the mutator from the seeds and a number, then calls Next once per input; each
 * call copies a seed, applies one to three rounds of damage and returns the bytes with a label of
 * what was done. A round goes either to Blind or, through Structured, to the editor for the seed's
 * format, which falls back to Blind when it can't find its landmarks. All these steps share one
 * Random, so the order and number of draws decide what every later input looks like.
 */
using System.Buffers.Binary;

namespace Tidewire.Platform.Tests.Audio.Decoding.Fuzz;

/// <summary>One damaged sound file: its bytes, the suffix it is saved with, and what was done to it.</summary>
public sealed record MutatedInput(int Index, string Seed, string Suffix, string Mutation, byte[] Bytes)
{
    /// <summary>
    /// The index comes first, padded to five digits, so names sort in the order they were made:
    /// 00007-click-wav-rate.wav.
    /// </summary>
    public string FileName => $"{Index:D5}-{Seed}-{Mutation}{Suffix}";
}

/// <summary>
/// Makes damaged sound files from good ones, the same ones for the same seed: random damage (bits
/// flipped, bytes overwritten, ranges cut out or repeated, the file cut short) and damage that knows
/// the formats (a WAV's or FLAC's header fields, declared lengths, rates, channel counts and block
/// sizes, an Ogg identification header with its page checksum made right again, an FLAC frame
/// header with its CRC-8 made right, so the damage reaches the decoders' inner parts).
/// </summary>
public sealed class AudioMutator
{
    /// <summary>
    /// 1048575 is the most that FLAC's 20-bit rate field holds, and 655350 still fits. Flac masks
    /// its pick to 20 bits, so int.MaxValue and -1 both become 1048575 there, while Wav and Ogg
    /// write all 32 bits.
    /// </summary>
    static readonly int[] Rates = [0, 1, 999, 1000, 2000, 3363, 4000, 7999, 8000, 22050, 44100, 48000, 96000, 192000, 384000, 384001, 655350, 1048575, int.MaxValue, -1];
    /// <summary>
    /// Wav writes a pick as 16 bits, but Ogg casts it to one byte, so 65535 becomes 255 there.
    /// </summary>
    static readonly int[] ChannelCounts = [0, 1, 2, 3, 6, 8, 9, 255, 65535];
    static readonly int[] Bits = [0, 1, 4, 7, 8, 12, 16, 20, 24, 32, 33, 64, 65535];
    static readonly byte[] Special = [0x00, 0x01, 0x7F, 0x80, 0xB8, 0xEE, 0xFE, 0xFF];
    static readonly string[] Suffixes = [".wav", ".ogg", ".flac", ".mp3"];

    /// <summary>
    /// Must hold at least one entry, since Next indexes it without checking.
    /// </summary>
    readonly IReadOnlyList<(string Name, byte[] Bytes)> seeds;
    /// <summary>
    /// Adding, removing or reordering a draw anywhere changes the inputs that follow, even for the
    /// same seed.
    /// </summary>
    readonly Random random;

    public AudioMutator(IReadOnlyList<(string Name, byte[] Bytes)> seeds, int seed)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        this.seeds = seeds;
        random = new Random(seed);
    }

    /// <summary>A good WAV long enough to become a level: <paramref name="seconds"/> of clicks at 8 kHz, 8-bit mono.</summary>
    public static byte[] ClickTrack(double seconds)
    {
        const int rate = 8000;
        // One byte per frame, so this is also the data size; a fraction of a frame is dropped. Two
        // seconds give 16000 frames, a file of 16044 bytes and clicks at frames 0, 4000, 8000 and
        // 12000.
        int frames = (int)(seconds * rate);
        var wav = new byte[44 + frames];
        Header(wav, 1, 1, rate, 8, frames);
        for (int i = 0; i < frames; i++)
        {
            // A click every half second (120 bpm), a short decaying burst.
            int sinceBeat = i % (rate / 2);
            // 8-bit WAV samples are unsigned with silence at 128, so the burst stays within 28 to
            // 228 and can't wrap in the cast. It fades in a straight line over 400 frames (50 ms):
            // 200 frames into a click the peak is 50.
            wav[44 + i] = (byte)(128 + (sinceBeat < 400 ? (int)(100 * System.Math.Sin(i * 0.7) * (1 - (sinceBeat / 400.0))) : 0));
        }

        return wav;
    }

    /// <summary>
    /// Fills the first 44 bytes of wav, which must be at least that long; the samples follow from
    /// offset 44.
    /// </summary>
    static void Header(byte[] wav, int format, int channels, int rate, int bits, int dataBytes)
    {
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own tag and size field, 8 bytes of the 44: 16000 bytes of
        // samples give 16036.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second here and bytes per frame below must agree with the other fields: 8000
        // Hz, one channel and 8 bits give 8000 and 1.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
    }

    /// <summary>
    /// The index only labels the result. The damage depends on the draws made before, so getting
    /// input 500 again takes the same seeds in the same order, the same seed number and all the
    /// earlier calls.
    /// </summary>
    public MutatedInput Next(int index)
    {
        var (name, original) = seeds[random.Next(seeds.Count)];
        // The editors write in place, so without a copy the damage would pile up in the seed and
        // leak into later inputs.
        var bytes = (byte[])original.Clone();
        string suffix = Path.GetExtension(name);
        string kind = suffix;
        string stem = Path.GetFileNameWithoutExtension(name);
        string mutation;
        // Three inputs in four get one round and the rest draw one to three, so about one in six
        // carries stacked damage, labelled like wav-rate+cut.
        int rounds = random.Next(4) == 0 ? 1 + random.Next(3) : 1;
        var done = new List<string>();
        for (int r = 0; r < rounds; r++)
        {
            // A later round works on what the earlier ones left, so a format editor may no longer
            // find its header. It then returns Blind's label, which keeps the name true to the
            // damage done.
            done.Add(random.Next(10) < 6 ? Structured(ref bytes, kind) : Blind(ref bytes));
        }

        mutation = string.Join('+', done);
        if (random.Next(12) == 0)
        {
            // The wrong name: a WAV called .mp3, an Ogg called .flac.
            suffix = Suffixes[random.Next(Suffixes.Length)];
            mutation += "+as" + suffix[1..];
        }

        return new MutatedInput(index, stem, suffix, mutation, bytes);
    }

    string Blind(ref byte[] bytes)
    {
        // An earlier cut or gap can leave no bytes at all, and the cases below index at least one.
        if (bytes.Length == 0)
        {
            return "empty";
        }

        switch (random.Next(7))
        {
            case 0:
                // One to eight flips; a bit drawn twice is flipped back.
                for (int i = 0, n = 1 + random.Next(8); i < n; i++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                return "bits";
            case 1:
                for (int i = 0, n = 1 + random.Next(4); i < n; i++)
                {
                    bytes[Near(bytes.Length)] = Special[random.Next(Special.Length)];
                }

                return "bytes";
            case 2:
                // Keeps 0 to Length - 1 bytes, so at least one is lost and the result can be
                // empty.
                bytes = bytes[..random.Next(bytes.Length)];
                return "cut";
            case 3:
                {
                    // Since at is a valid index, the clamp leaves at least one byte to remove and
                    // never reaches past the end.
                    int at = random.Next(bytes.Length), length = System.Math.Min(bytes.Length - at, 1 + random.Next(512));
                    bytes = [.. bytes[..at], .. bytes[(at + length)..]];
                    return "gap";
                }

            case 4:
                {
                    int at = random.Next(bytes.Length), length = System.Math.Min(bytes.Length - at, 1 + random.Next(2048));
                    // Puts a second copy of the range right behind the first: ABCDE with at 1 and
                    // length 2 becomes ABCBCDE.
                    bytes = [.. bytes[..(at + length)], .. bytes[at..(at + length)], .. bytes[(at + length)..]];
                    return "repeat";
                }

            case 5:
                {
                    int at = Near(bytes.Length);
                    var noise = new byte[1 + random.Next(64)];
                    random.NextBytes(noise);
                    // Overwrites in place, so the length stays the same; noise that would run past
                    // the end is dropped.
                    noise.AsSpan(0, System.Math.Min(noise.Length, bytes.Length - at)).CopyTo(bytes.AsSpan(at));
                    return "noise";
                }

            default:
                {
                    // A 32-bit field anywhere in the header set to a telling value.
                    int at = System.Math.Min(Near(bytes.Length), System.Math.Max(0, bytes.Length - 4));
                    // The offset was pulled back so that four bytes fit: at most 96 in a 100-byte
                    // file. A file under four bytes is left as it is but still labelled word.
                    if (bytes.Length >= 4)
                    {
                        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), random.Next(3) switch { 0 => uint.MaxValue, 1 => 0x7FFFFFFF, _ => (uint)random.Next() });
                    }

                    return "word";
                }
        }
    }

    // Offsets weighted to the start, where the headers are.
    int Near(int length) => random.Next(2) == 0 ? random.Next(System.Math.Min(length, 256)) : random.Next(length);

    /// <summary>
    /// The match is case-sensitive, and any suffix not listed goes to Mp3, as does a name without
    /// one.
    /// </summary>
    string Structured(ref byte[] bytes, string kind) => kind switch
    {
        ".wav" => Wav(ref bytes),
        ".flac" => Flac(ref bytes),
        ".ogg" => Ogg(ref bytes),
        _ => Mp3(ref bytes),
    };

    string Wav(ref byte[] bytes)
    {
        // Takes the first place each tag's bytes occur, without walking the chunks, so the same
        // four bytes inside other data would match too.
        int fmt = Find(bytes, "fmt "u8), data = Find(bytes, "data"u8);
        // Needs 8 bytes of chunk header plus 16 of format fields, and the data chunk's own header,
        // so that the fixed offsets below stay inside the file.
        if (fmt < 0 || data < 0 || fmt + 24 > bytes.Length || data + 8 > bytes.Length)
        {
            return Blind(ref bytes);
        }

        // A view of the format fields inside the current array: format at 0, channels at 2, rate
        // at 4, bits at 14.
        var f = bytes.AsSpan(fmt + 8);
        switch (random.Next(9))
        {
            case 0:
                BinaryPrimitives.WriteInt32LittleEndian(f[4..], Rates[random.Next(Rates.Length)]);
                return "wav-rate";
            case 1:
                BinaryPrimitives.WriteUInt16LittleEndian(f[2..], (ushort)ChannelCounts[random.Next(ChannelCounts.Length)]);
                return "wav-channels";
            case 2:
                BinaryPrimitives.WriteUInt16LittleEndian(f[14..], (ushort)Bits[random.Next(Bits.Length)]);
                return "wav-bits";
            case 3:
                BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)(random.Next(4) switch { 0 => 3, 1 => 0xFFFE, 2 => 0, _ => random.Next(65536) }));
                return "wav-format";
            case 4:
                // The last choice claims at least the length of the whole file, which is always
                // more than can follow the data header.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(data + 4), random.Next(3) switch { 0 => uint.MaxValue, 1 => 0, _ => (uint)(bytes.Length + random.Next(1 << 20)) });
                return "wav-data-size";
            case 5:
                // 15 is one byte short of the 16 that the format fields take up.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(fmt + 4), (uint)random.Next(3) switch { 0 => 0, 1 => 15, _ => uint.MaxValue });
                return "wav-fmt-size";
            case 6:
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), random.Next(2) == 0 ? 0 : uint.MaxValue);
                return "wav-riff-size";
            case 7:
                // Keeps the headers and 0 to n - 1 of the n bytes after them, while the declared
                // size still gives the old count. With nothing after the header, nothing is cut.
                bytes = bytes[..(data + 8 + random.Next(System.Math.Max(1, bytes.Length - data - 8)))];
                return "wav-cut";
            default:
                // Rate, channels and bits all at once: an 8-channel 384 kHz file, or a 1 kHz one.
                BinaryPrimitives.WriteInt32LittleEndian(f[4..], Rates[random.Next(Rates.Length)]);
                BinaryPrimitives.WriteUInt16LittleEndian(f[2..], (ushort)ChannelCounts[random.Next(ChannelCounts.Length)]);
                BinaryPrimitives.WriteUInt16LittleEndian(f[14..], (ushort)Bits[random.Next(Bits.Length)]);
                return "wav-shape";
        }
    }

    string Flac(ref byte[] bytes)
    {
        int info = Find(bytes, "fLaC"u8);
        // The marker takes 4 bytes, the block header 4 and the stream info 34; all must be there
        // for the offsets below.
        if (info < 0 || info + 8 + 34 > bytes.Length)
        {
            return Blind(ref bytes);
        }

        int s = info + 8; // the stream info block's body
        switch (random.Next(8))
        {
            case 0:
                {
                    // 20 bits of rate at bit 80 of the body.
                    int rate = Rates[random.Next(Rates.Length)] & 0xFFFFF;
                    // The last 4 of the 20 bits share a byte with the channel count and the top
                    // bit of the sample size, which the mask keeps. 44100 is 0x0AC44, stored as
                    // 0x0A, 0xC4 and a high nibble of 4.
                    bytes[s + 10] = (byte)(rate >> 12);
                    bytes[s + 11] = (byte)(rate >> 4);
                    bytes[s + 12] = (byte)((bytes[s + 12] & 0x0F) | ((rate & 0xF) << 4));
                    return "flac-rate";
                }

            case 1:
                // Three bits hold the channel count less one, so 0 to 7 mean 1 to 8 channels; 0xF1
                // keeps the bits on either side.
                bytes[s + 12] = (byte)((bytes[s + 12] & 0xF1) | (random.Next(8) << 1));
                return "flac-channels";
            case 2:
                {
                    int bits = random.Next(32);
                    // The five bits, sample size less one, lie across two bytes: 23 (binary 10111,
                    // meaning 24 bits) puts 1 in the lowest bit here and 0111 in the high nibble
                    // of the next byte.
                    bytes[s + 12] = (byte)((bytes[s + 12] & 0xFE) | (bits >> 4));
                    bytes[s + 13] = (byte)((bytes[s + 13] & 0x0F) | ((bits & 0xF) << 4));
                    return "flac-bits";
                }

            case 3:
                {
                    // 36 bits of total samples: the 20 minutes x 8 channels x 655 kHz kind of claim.
                    long total = random.Next(3) switch { 0 => (1L << 36) - 1, 1 => 655350L * 1200, _ => random.NextInt64(1L << 36) };
                    // The top 4 of the 36 bits share a byte with the sample size and the other 32
                    // follow. 655350 * 1200 is 786,420,000, which fits in 32 bits, so its top part
                    // is 0.
                    bytes[s + 13] = (byte)((bytes[s + 13] & 0xF0) | (int)(total >> 32));
                    BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(s + 14), (uint)total);
                    return "flac-total";
                }

            case 4:
                // Changes only the largest block size; the smallest, in the two bytes before it,
                // stays, so the two can contradict each other.
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(s + 2), (ushort)(random.Next(3) switch { 0 => 0, 1 => 65535, _ => random.Next(65536) }));
                return "flac-block-size";
            case 5:
                // Replaces the three length bytes but keeps the one before them, which holds the
                // block's type.
                bytes[info + 5] = (byte)random.Next(256);
                bytes[info + 6] = (byte)random.Next(256);
                bytes[info + 7] = (byte)random.Next(256);
                return "flac-meta-length";
            case 6:
                {
                    // The whole shape at once: 8 channels, 655,350 Hz, 20 minutes.
                    int rate = 655350;
                    // 655350 is 0x9FFF6, so the three bytes become 0x9F, 0xFF and 0x6E or 0x6F,
                    // depending on the kept sample-size bit. With eight channels the claim comes
                    // to 6,291,360,000 samples, more than an int can count.
                    bytes[s + 10] = (byte)(rate >> 12);
                    bytes[s + 11] = (byte)(rate >> 4);
                    bytes[s + 12] = (byte)(((rate & 0xF) << 4) | (7 << 1) | (bytes[s + 12] & 1));
                    long total = 655350L * 1200;
                    bytes[s + 13] = (byte)((bytes[s + 13] & 0xF0) | (int)(total >> 32));
                    BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(s + 14), (uint)total);
                    return "flac-huge";
                }

            default:
                return FlacFrameHeader(ref bytes, s + 34);
        }
    }

    /// <summary>Damages a frame header's block size, rate or channel code and makes its CRC-8 right, so the frame is taken.</summary>
    string FlacFrameHeader(ref byte[] bytes, int from)
    {
        // Collects up to 64 places that look like a sync code, 0xFF then 0xF8 or 0xF9. Only the
        // bits are compared, so metadata or audio that happens to match counts too. Stopping 6
        // bytes before the end keeps the read at offset 4 in range.
        var frames = new List<int>();
        for (int i = from; i + 6 < bytes.Length && frames.Count < 64; i++)
        {
            if (bytes[i] == 0xFF && (bytes[i + 1] & 0xFE) == 0xF8)
            {
                frames.Add(i);
            }
        }

        if (frames.Count == 0)
        {
            return Blind(ref bytes);
        }

        int at = frames[random.Next(frames.Count)];
        switch (random.Next(3))
        {
            case 0:
                bytes[at + 2] = (byte)((random.Next(16) << 4) | (bytes[at + 2] & 0x0F));
                break;
            case 1:
                bytes[at + 3] = (byte)((random.Next(16) << 4) | (bytes[at + 3] & 0x0F));
                break;
            default:
                bytes[at + 2] = (byte)((bytes[at + 2] & 0xF0) | random.Next(16));
                break;
        }

        // The header runs to its CRC-8: sync, two code bytes, the coded number, then any block size or rate bytes.
        int p = at + 4;
        int lead = bytes[p];
        // The number is coded like UTF-8, its first byte telling how many more follow: none for
        // 0x05, two for 0xE1.
        p += 1 + (lead < 0x80 ? 0 : lead >= 0xFE ? 6 : lead >= 0xFC ? 5 : lead >= 0xF8 ? 4 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1);
        // Read after the damage, so the CRC goes where the new codes say the header ends, even if
        // that byte was something else before. Block code 7, rate code 12 and a one-byte number
        // give 4 + 1 + 2 + 1, so the CRC sits at offset 8 and covers the 8 bytes before it.
        int blockCode = bytes[at + 2] >> 4, rateCode = bytes[at + 2] & 15;
        p += blockCode == 6 ? 1 : blockCode == 7 ? 2 : 0;
        p += rateCode == 12 ? 1 : rateCode is 13 or 14 ? 2 : 0;
        if (p < bytes.Length)
        {
            bytes[p] = Crc8(bytes.AsSpan(at, p - at));
        }

        return "flac-frame";
    }

    string Ogg(ref byte[] bytes)
    {
        if (bytes.Length < 28 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return Blind(ref bytes);
        }

        // Byte 26 counts the segment table's entries, one byte each, and the first page's body
        // starts right after them: at 28 for a single segment.
        int id = 27 + bytes[26];
        string what;
        // The identification header is 30 bytes long. Two times in three it is edited if it fits;
        // otherwise bits are flipped anywhere in the file.
        if (random.Next(3) > 0 && id + 30 <= bytes.Length)
        {
            var h = bytes.AsSpan(id);
            switch (random.Next(5))
            {
                case 0:
                    h[28] = random.Next(2) == 0 ? Special[random.Next(Special.Length)] : (byte)random.Next(256);
                    what = "ogg-block-sizes";
                    break;
                case 1:
                    h[11] = (byte)ChannelCounts[random.Next(ChannelCounts.Length)];
                    what = "ogg-channels";
                    break;
                case 2:
                    BinaryPrimitives.WriteInt32LittleEndian(h[12..], Rates[random.Next(Rates.Length)]);
                    what = "ogg-rate";
                    break;
                case 3:
                    BinaryPrimitives.WriteUInt32LittleEndian(h[7..], (uint)random.Next(3));
                    what = "ogg-version";
                    break;
                default:
                    h[29] ^= 1;
                    what = "ogg-framing";
                    break;
            }
        }
        else
        {
            // Damage inside any page (the setup header, the audio), its checksum made right.
            for (int i = 0, n = 1 + random.Next(6); i < n; i++)
            {
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            }

            what = "ogg-inside";
        }

        // Decoders drop a page whose checksum is wrong, so without this the damage would not get
        // past the page layer. A flip in a page's mark or segment table can end the repair there
        // and leave later pages as they are.
        FixOggChecksums(bytes);
        return what;
    }

    string Mp3(ref byte[] bytes)
    {
        var frames = new List<int>();
        // An MPEG sync is eleven set bits: 0xFF and the top three of the next byte. The bound
        // keeps all four header bytes in range.
        for (int i = 0; i + 4 < bytes.Length && frames.Count < 64; i++)
        {
            if (bytes[i] == 0xFF && (bytes[i + 1] & 0xE0) == 0xE0)
            {
                frames.Add(i);
            }
        }

        if (frames.Count == 0)
        {
            return Blind(ref bytes);
        }

        int at = frames[random.Next(frames.Count)];
        switch (random.Next(4))
        {
            case 0:
                bytes[at + 2] = (byte)((random.Next(16) << 4) | (bytes[at + 2] & 0x0F));
                return "mp3-bitrate";
            case 1:
                bytes[at + 2] = (byte)((bytes[at + 2] & 0xF3) | (random.Next(4) << 2));
                return "mp3-rate";
            case 2:
                // Keeps the three sync bits and draws the five below them anew.
                bytes[at + 1] = (byte)(0xE0 | random.Next(32));
                return "mp3-version-layer";
            default:
                bytes[at + 3] = (byte)random.Next(256);
                return "mp3-mode";
        }
    }

    static int Find(byte[] bytes, ReadOnlySpan<byte> what) => bytes.AsSpan().IndexOf(what);

    /// <summary>Makes every whole Ogg page's checksum match its bytes again.</summary>
    public static void FixOggChecksums(byte[] bytes)
    {
        // Works in place from the first byte and stops at the first spot without the page mark, or
        // at a page that runs past the end; whatever follows is left alone.
        int at = 0;
        while (at + 27 <= bytes.Length && bytes.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            int segments = bytes[at + 26];
            if (at + 27 + segments > bytes.Length)
            {
                return;
            }

            int body = 0;
            for (int i = 0; i < segments; i++)
            {
                body += bytes[at + 27 + i];
            }

            // Each table entry is a segment's size, so one entry of 30 makes a page of 27 + 1 + 30
            // = 58 bytes, and the next page starts 58 further on.
            int length = 27 + segments + body;
            if (at + length > bytes.Length)
            {
                return;
            }

            // The checksum is defined over the page with its own field set to zero; left in place,
            // the old value would spoil the new one.
            bytes.AsSpan(at + 22, 4).Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + 22), OggCrc(bytes.AsSpan(at, length)));
            at += length;
        }
    }

    /// <summary>
    /// Takes the top bit first, starts at 0 and has no final inversion, so a zip-style CRC-32
    /// routine gives other values despite the shared polynomial. The single byte 0x01 gives
    /// 0x04C11DB7.
    /// </summary>
    static uint OggCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0;
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int i = 0; i < 8; i++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }

        return crc;
    }

    /// <summary>
    /// The same method as OggCrc, eight bits wide. The register is an int, so the mask must drop
    /// what the shift pushes above bit 7. The single byte 0x01 gives 0x07.
    /// </summary>
    static byte Crc8(ReadOnlySpan<byte> data)
    {
        int crc = 0;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int i = 0; i < 8; i++)
            {
                crc = (crc & 0x80) != 0 ? ((crc << 1) ^ 0x07) & 0xFF : (crc << 1) & 0xFF;
            }
        }

        return (byte)crc;
    }
}
