namespace Tidewire.Platform.Audio;

/// <summary>
/// A sound held in memory as float samples (-1..1), interleaved by channel,
/// with the named event tracks that belong to it (a song's beats and turns).
/// </summary>
public sealed class AudioClip
{
    readonly Dictionary<string, EventTrack> eventTracks = new(StringComparer.Ordinal);

    /// <summary>Makes a clip over <paramref name="interleaved"/> (the clip keeps the array).</summary>
    public AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        }

        if (frequency < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels", nameof(interleaved));
        }

        Name = name ?? "";
        Data = interleaved;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
    }

    /// <summary>A silent clip of <paramref name="samples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        return new AudioClip(name, new float[(long)samples * channels], channels, frequency);
    }

    /// <summary>Loads a .wav, .ogg or .song.json file.</summary>
    public static AudioClip Load(string path) => AudioLoader.Load(path);

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Samples / Frequency;

    /// <summary>The samples, interleaved by channel; the mixer reads them directly.</summary>
    internal float[] Data { get; }

    /// <summary>The named event tracks of this clip.</summary>
    public IReadOnlyDictionary<string, EventTrack> EventTracks => eventTracks;

    /// <summary>Adds or replaces the event track of the same name.</summary>
    public void SetEventTrack(EventTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        eventTracks[track.Name] = track;
    }

    /// <summary>The event track called <paramref name="name"/>, or null.</summary>
    public EventTrack? GetEventTrack(string name) => eventTracks.GetValueOrDefault(name);

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public int GetData(Span<float> data, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        long start = (long)offsetSamples * Channels;
        if (start >= Data.Length)
        {
            return 0;
        }

        int count = (int)Math.Min(data.Length, Data.Length - start);
        Data.AsSpan((int)start, count).CopyTo(data);
        return count;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        long start = (long)offsetSamples * Channels;
        if (start + data.Length > Data.Length)
        {
            throw new ArgumentException($"clip '{Name}' holds {Samples} frames; {data.Length / Channels} frames at {offsetSamples} do not fit", nameof(data));
        }

        data.CopyTo(Data.AsSpan((int)start));
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
