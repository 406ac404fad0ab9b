namespace Tidewire.Platform.Audio.Decoding;

/// <summary>FLAC: placeholder until the decoder lands.</summary>
static class FlacDecoding
{
    public static DecodedAudio Decode(Stream stream, DecodeLimits limits)
    {
        _ = stream;
        throw limits.Bad("FLAC is not read yet");
    }
}
