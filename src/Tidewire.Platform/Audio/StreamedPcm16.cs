using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Audio;

/// <summary>
/// 16-bit interleaved samples read from a file as they are needed, a chunk at a time, with only the
/// last few chunks kept: a three-minute song costs about a megabyte instead of 35. Any sample can be
/// read at any time from any thread (the mixer plays, seeks jump, the spectrum reads behind the play
/// position); a chunk not kept is read on the spot, from the file the song cache has just checked,
/// which the system keeps in its own file cache. A dropped chunk's array is filled again only two reads
/// later: a reader that looked it up just before it was dropped still reads the right samples, and
/// playing a song makes no garbage (64 KB arrays dropped every third of a second would pile up in the
/// collector's oldest generation, about 15 MB over a level).
/// </summary>
public sealed class StreamedPcm16
{
    /// <summary>Samples in a chunk (all channels): 64 KB, small enough to stay out of the large-object heap.</summary>
    public const int ChunkSamples = 1 << ChunkShift;

    /// <summary>Chunks kept at most; the oldest read is dropped for a new one.</summary>
    public const int KeptChunks = 16;

    const int ChunkShift = 15;
    const int ChunkMask = ChunkSamples - 1;

    readonly SafeFileHandle file;
    readonly long offset;
    readonly short[]?[] chunks;
    readonly int[] kept = new int[KeptChunks];
    readonly Queue<short[]> dropped = new();
    readonly Lock gate = new();
    int nextKept;
    bool warned;

    /// <summary>
    /// Reads <paramref name="count"/> little-endian samples from <paramref name="file"/> starting at byte
    /// <paramref name="offset"/>. The handle is kept open for as long as this is used (a song cache file
    /// replaced meanwhile is replaced under another name, so the open one never changes).
    /// </summary>
    public StreamedPcm16(SafeFileHandle file, long offset, long count)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        this.file = file;
        this.offset = offset;
        Count = count;
        chunks = new short[]?[(int)((count + ChunkSamples - 1) >> ChunkShift)];
        Array.Fill(kept, -1);
    }

    /// <summary>Samples in the file, all channels.</summary>
    public long Count { get; }

    /// <summary>Bytes of samples held in memory now (at most <see cref="KeptChunks"/> chunks).</summary>
    public long HeldBytes
    {
        get
        {
            lock (gate)
            {
                long bytes = 0;
                foreach (int c in kept)
                {
                    bytes += c >= 0 ? (chunks[c]?.LongLength ?? 0) * sizeof(short) : 0;
                }

                foreach (var chunk in dropped)
                {
                    bytes += chunk.LongLength * sizeof(short);
                }

                return bytes;
            }
        }
    }

    /// <summary>Interleaved sample <paramref name="index"/> (0 up to <see cref="Count"/>).</summary>
    public short this[long index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            int c = (int)(index >> ChunkShift);
            var chunk = Volatile.Read(ref chunks[c]) ?? Load(c);
            return chunk[(int)(index & ChunkMask)];
        }
    }

    /// <summary>Copies samples from <paramref name="start"/> into <paramref name="into"/> as floats; returns how many there were.</summary>
    public int CopyTo(Span<float> into, long start)
    {
        int n = (int)Math.Clamp(Count - start, 0, into.Length);
        for (int done = 0; done < n;)
        {
            long at = start + done;
            int c = (int)(at >> ChunkShift);
            var chunk = Volatile.Read(ref chunks[c]) ?? Load(c);
            int from = (int)(at & ChunkMask);
            int take = Math.Min(n - done, ChunkSamples - from);
            var src = chunk.AsSpan(from, take);
            var dst = into.Slice(done, take);
            for (int i = 0; i < take; i++)
            {
                dst[i] = Pcm16.ToFloat(src[i]);
            }

            done += take;
        }

        return n;
    }

    short[] Load(int c)
    {
        lock (gate)
        {
            if (chunks[c] is { } already)
            {
                return already;
            }

            long first = (long)c << ChunkShift;
            if (kept[nextKept] is int old and >= 0 && chunks[old] is { } gone)
            {
                Volatile.Write(ref chunks[old], null);
                dropped.Enqueue(gone);
            }

            var chunk = dropped.Count > 2 ? dropped.Dequeue() : new short[ChunkSamples];
            Read(chunk.AsSpan(0, (int)Math.Min(ChunkSamples, Count - first)), offset + (first * sizeof(short)));

            kept[nextKept] = c;
            nextKept = (nextKept + 1) % KeptChunks;
            Volatile.Write(ref chunks[c], chunk);
            return chunk;
        }
    }

    void Read(Span<short> chunk, long at)
    {
        var bytes = MemoryMarshal.AsBytes(chunk);
        try
        {
            int done = 0;
            while (done < bytes.Length)
            {
                int n = RandomAccess.Read(file, bytes[done..], at + done);
                if (n <= 0)
                {
                    throw new EndOfStreamException($"the file ends {bytes.Length - done} bytes early");
                }

                done += n;
            }

            if (!BitConverter.IsLittleEndian)
            {
                BinaryPrimitives.ReverseEndianness(chunk, chunk);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Silence rather than a stopped game; said once, not every chunk.
            bytes.Clear();
            if (!warned)
            {
                warned = true;
                Log.Warning($"song samples could not be read: {ex.Message}");
            }
        }
    }
}
