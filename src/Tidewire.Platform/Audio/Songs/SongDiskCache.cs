using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// Rendered songs on disk, one file per content hash. A file that is short,
/// damaged or from another layout is ignored (and replaced by a new render);
/// failures to read or write never stop a song from loading.
/// </summary>
static class SongDiskCache
{
    static readonly byte[] Magic = "TWSONG01"u8.ToArray();
    const int HeaderSize = 8 + 8 + 32;

    public static string PathFor(string folder, string key) => Path.Combine(folder, key + ".pcm");

    public static float[]? TryRead(string folder, string key, int expectedSamples)
    {
        string path = PathFor(folder, key);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            byte[] file = File.ReadAllBytes(path);
            if (file.Length != HeaderSize + ((long)expectedSamples * 4) || !file.AsSpan(0, 8).SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(8)) != expectedSamples)
            {
                return null;
            }

            var body = file.AsSpan(HeaderSize);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(16, 32)))
            {
                return null;
            }

            var samples = new float[expectedSamples];
            if (BitConverter.IsLittleEndian)
            {
                body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            else
            {
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
                }
            }

            return samples;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"song cache: cannot read {path}: {ex.Message}");
            return null;
        }
    }

    public static void TryWrite(string folder, string key, float[] samples)
    {
        string path = PathFor(folder, key);
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var body = new byte[(long)samples.Length * 4];
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(body);
            }
            else
            {
                for (int i = 0; i < samples.Length; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), samples[i]);
                }
            }

            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(8), samples.Length);
            SHA256.HashData(body).CopyTo(header, 16);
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
