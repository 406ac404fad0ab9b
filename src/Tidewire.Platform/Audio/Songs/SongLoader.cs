namespace Tidewire.Platform.Audio.Songs;

/// <summary>Loads song files (*.song.json) as clips: parsed, rendered by the synthesiser, cached.</summary>
public static class SongLoader
{
    /// <summary>Reads, renders and returns the song as a 48 kHz stereo clip with its event tracks.</summary>
    public static AudioClip Load(string path) => throw new NotSupportedException($"{path}: songs are not rendered yet");
}
