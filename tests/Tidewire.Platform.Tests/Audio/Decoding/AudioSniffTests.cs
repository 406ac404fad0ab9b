/*
 * Checks that a sound file's kind is taken from its opening bytes and not from its extension. One
 * theory copies fixtures under a wrong extension and compares the full decode with that of the
 * original; the other gives short byte arrays straight to the sniffer, where null means the kind
 * is not told.
 */
using Tidewire.Platform.Audio.Decoding;

namespace Tidewire.Platform.Tests.Audio.Decoding;

/// <summary>A sound file is read as what it holds, whatever it is named.</summary>
public sealed class AudioSniffTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and Dispose
    /// removes it.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-sniff-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("pair-stereo16.wav", ".mp3")]
    [InlineData("pair-stereo16.wav", ".ogg")]
    [InlineData("tone.ogg", ".wav")]
    [InlineData("pair-mono24.flac", ".mp3")]
    [InlineData("pair-stereo16.mp3", ".wav")]
    [InlineData("pair-stereo16.mp3", ".flac")]
    public void A_renamed_file_decodes_as_what_it_holds(string fixture, string namedAs)
    {
        // Only the extension changes: tone.ogg is copied as tone.wav.
        string renamed = Path.Combine(folder, Path.GetFileNameWithoutExtension(fixture) + namedAs);
        File.Copy(AudioFileDecoderTests.Fixture(fixture), renamed);

        var expected = AudioFileDecoder.Decode(AudioFileDecoderTests.Fixture(fixture));
        var got = AudioFileDecoder.Decode(renamed);

        Assert.Equal(expected.SampleRate, got.SampleRate);
        Assert.Equal(expected.Channels, got.Channels);
        Assert.Equal(expected.Frames, got.Frames);
        // Samples must match exactly, with no tolerance, since both decodes read the same bytes.
        Assert.Equal(expected.Interleaved, got.Interleaved);
    }

    /// <summary>
    /// The first two rows differ only in bytes 8 to 11, so the first four alone cannot decide. In
    /// the MPEG rows the high half of the third byte is the bitrate index: 0x90 gives 9, 0xF0 gives
    /// 15. An empty array must give null, not throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46, 1, 2, 3, 4, 0x57, 0x41, 0x56, 0x45 }, ".wav")]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46, 1, 2, 3, 4, 0x41, 0x56, 0x49, 0x20 }, null)] // a RIFF video
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53, 0 }, ".ogg")]
    [InlineData(new byte[] { 0x66, 0x4C, 0x61, 0x43 }, ".flac")]
    [InlineData(new byte[] { 0x49, 0x44, 0x33, 4, 0 }, ".mp3")]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x64 }, ".mp3")]
    [InlineData(new byte[] { 0xFF, 0xFB, 0xF0, 0x64 }, null)] // bitrate index 15 does not exist
    [InlineData(new byte[] { 0xFF, 0xFD, 0x90, 0x64 }, null)] // layer II
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C }, null)]
    [InlineData(new byte[0], null)]
    public void Only_unmistakable_openings_are_told(byte[] head, string? kind) =>
        Assert.Equal(kind, AudioSniff.Kind(head));
}
