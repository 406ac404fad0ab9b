using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// Rendered songs on disk, one file per content hash, as 16-bit little-endian stereo behind a short
/// header (magic, sample count, a 128-bit xxHash of the body: it finds damage; what is cached is
/// made again from the song whenever the file is doubted). A file is read straight into the array the song is
/// played from, with no staging copy, or checked and kept open for a long song to be streamed from. A file that is short, damaged or from another layout is ignored
/// (and replaced by a new render); failures to read or write never stop a song from loading.
/// </summary>
static class SongDiskCache
{
    static readonly byte[] Magic = "TWSONGX2"u8.ToArray();
    const int HashSize = 16;
    const int HeaderSize = 8 + 8 + HashSize;

    public static string PathFor(string folder, string key) => Path.Combine(folder, key + ".pcm");

    public static short[]? TryRead(string folder, string key, int expectedSamples)
    {
        string path = PathFor(folder, key);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            if (f.Length != HeaderSize + ((long)expectedSamples * 2))
            {
                return null;
            }

            Span<byte> header = stackalloc byte[HeaderSize];
            f.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt64LittleEndian(header[8..]) != expectedSamples)
            {
                return null;
            }

            var samples = new short[expectedSamples];
            var body = MemoryMarshal.AsBytes(samples.AsSpan());
            f.ReadExactly(body);
            if (!XxHash128.Hash(body).AsSpan().SequenceEqual(header.Slice(16, HashSize)))
            {
                return null;
            }

            if (!BitConverter.IsLittleEndian)
            {
                BinaryPrimitives.ReverseEndianness(samples, samples);
            }

            return samples;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"song cache: cannot read {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Checks the cache file of <paramref name="key"/> as <see cref="TryRead"/> does, reading it through
    /// a small buffer, and returns its samples to be streamed from it; null when it is missing or unusable.
    /// </summary>
    public static StreamedPcm16? TryOpen(string folder, string key, int expectedSamples)
    {
        string path = PathFor(folder, key);
        SafeFileHandle? file = null;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (RandomAccess.GetLength(file) != HeaderSize + ((long)expectedSamples * 2))
            {
                return null;
            }

            Span<byte> header = stackalloc byte[HeaderSize];
            if (RandomAccess.Read(file, header, 0) != HeaderSize
                || !header[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt64LittleEndian(header[8..]) != expectedSamples)
            {
                return null;
            }

            if (!BodyMatches(file, header.Slice(16, HashSize)))
            {
                return null;
            }

            var samples = new StreamedPcm16(file, HeaderSize, expectedSamples);
            file = null;
            return samples;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"song cache: cannot read {path}: {ex.Message}");
            return null;
        }
        finally
        {
            file?.Dispose();
        }
    }

    static bool BodyMatches(SafeFileHandle file, ReadOnlySpan<byte> expected)
    {
        var hash = new XxHash128();
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            long at = HeaderSize;
            int n;
            while ((n = RandomAccess.Read(file, buffer, at)) > 0)
            {
                hash.Append(buffer.AsSpan(0, n));
                at += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        Span<byte> actual = stackalloc byte[HashSize];
        return hash.TryGetHashAndReset(actual, out _) && actual.SequenceEqual(expected);
    }

    public static void TryWrite(string folder, string key, short[] samples)
    {
        string path = PathFor(folder, key);
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            ReadOnlySpan<short> little = samples;
            short[]? swapped = null;
            if (!BitConverter.IsLittleEndian)
            {
                swapped = new short[samples.Length];
                BinaryPrimitives.ReverseEndianness(samples, swapped);
                little = swapped;
            }

            var body = MemoryMarshal.AsBytes(little);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(8), samples.Length);
            XxHash128.Hash(body).CopyTo(header, 16);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(body);
            }

            // Written whole under another name first, so a reader never sees half a file.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"song cache: cannot write {path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the stale temp file is harmless.
            }
        }
    }
}
