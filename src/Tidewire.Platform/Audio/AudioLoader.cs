using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Audio;

/// <summary>Loads a clip by the file's suffix: .wav, .ogg, or a song (.song.json) rendered by the synthesiser.</summary>
public static class AudioLoader
{
    public static AudioClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.EndsWith(".song.json", StringComparison.OrdinalIgnoreCase))
        {
            return SongLoader.Load(path);
        }

        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return WavFile.Load(path);
        }

        if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            return OggFile.Load(path);
        }

        throw new AudioFormatException($"{path}: not a sound file (.wav, .ogg or .song.json)");
    }
}
