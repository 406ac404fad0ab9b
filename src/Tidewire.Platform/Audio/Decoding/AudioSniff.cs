namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// The kind of sound a file holds, told from its first bytes: players rename files, and a WAV named
/// .mp3 read by the mp3 decoder is noise to it. Only the unmistakable openings are taken; anything
/// else (an mp3 without a tag that starts mid-stream) is left to the file's suffix.
/// </summary>
static class AudioSniff
{
    /// <summary>Bytes the opening is told from.</summary>
    public const int HeadBytes = 12;

    /// <summary>".wav", ".ogg", ".flac" or ".mp3" when <paramref name="head"/> opens such a file; null when it cannot be told.</summary>
    public static string? Kind(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return ".wav";
        }

        if (head.StartsWith("OggS"u8))
        {
            return ".ogg";
        }

        if (head.StartsWith("fLaC"u8))
        {
            return ".flac";
        }

        return head.StartsWith("ID3"u8) || Mp3Frame(head) ? ".mp3" : null;
    }

    /// <summary>An MPEG layer III frame header: the sync bits, a layer of 01, a bitrate and a rate that exist.</summary>
    static bool Mp3Frame(ReadOnlySpan<byte> h) =>
        h.Length >= 4 && h[0] == 0xFF && (h[1] & 0xE0) == 0xE0 && ((h[1] >> 3) & 3) != 1 && ((h[1] >> 1) & 3) == 1
        && (h[2] >> 4) is not (0 or 15) && ((h[2] >> 2) & 3) != 3;

    /// <summary>The kind <paramref name="stream"/> opens with, read from its start and put back there.</summary>
    public static string? Kind(Stream stream)
    {
        Span<byte> head = stackalloc byte[HeadBytes];
        int n = stream.ReadAtLeast(head, HeadBytes, throwOnEndOfStream: false);
        stream.Position = 0;
        return Kind(head[..n]);
    }
}
