namespace Tidewire.Platform.Audio;

/// <summary>
/// A sound held in memory, interleaved by channel, with the named event tracks that belong to it
/// (a song's beats and turns). The samples are kept in one form only: float (-1..1), or 16-bit where
/// that is exact enough (songs), which halves what a long song costs. A 16-bit clip's array may be shared
/// with the song cache; writing into the clip turns it into floats of its own first, so nothing shared changes.
/// A long song read from the song cache is not held at all: its 16-bit samples are streamed from the file.
/// </summary>
public sealed class AudioClip
{
    readonly Dictionary<string, EventTrack> eventTracks = new(StringComparer.Ordinal);
    float[]? floats;
    short[]? pcm16;
    StreamedPcm16? streamed;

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
        floats = interleaved;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
    }

    AudioClip(string name, short[] interleaved, int channels, int frequency)
    {
        Name = name ?? "";
        pcm16 = interleaved;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
    }

    AudioClip(string name, StreamedPcm16 samples, int channels, int frequency)
    {
        Name = name ?? "";
        streamed = samples;
        Channels = channels;
        Frequency = frequency;
        Samples = (int)(samples.Count / channels);
    }

    /// <summary>Makes a clip that plays 16-bit samples streamed from a file (<see cref="Pcm16"/>'s scale); they are never written.</summary>
    public static AudioClip FromStreamedPcm16(string name, StreamedPcm16 samples, int channels, int frequency, double tempo = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Count % channels != 0 || samples.Count / channels > int.MaxValue)
        {
            throw new ArgumentException($"{samples.Count} samples do not make whole frames of {channels} channels", nameof(samples));
        }

        return new AudioClip(name, samples, channels, frequency) { Tempo = tempo };
    }

    /// <summary>Makes a clip over 16-bit samples (<see cref="Pcm16"/>'s scale); the clip keeps the array and never writes into it.</summary>
    public static AudioClip FromPcm16(string name, short[] interleaved, int channels, int frequency) => FromPcm16(name, interleaved, channels, frequency, 1);

    /// <summary>As <see cref="FromPcm16(string, short[], int, int)"/>, for a render at <paramref name="tempo"/> of its score's tempo.</summary>
    public static AudioClip FromPcm16(string name, short[] interleaved, int channels, int frequency, double tempo)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels", nameof(interleaved));
        }

        return new AudioClip(name, interleaved, channels, frequency) { Tempo = tempo };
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

    /// <summary>
    /// Score seconds one second of this clip stands for: 1 for a song rendered as written, 0.85 for one
    /// rendered at 85 % of its tempo. A source playing the clip tells and takes its time in score seconds,
    /// so whatever follows the song (its event tracks too) keeps to the score.
    /// </summary>
    public double Tempo
    {
        get => tempo;
        init => tempo = value > 0 && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Tempo), value, "a clip's tempo must be a positive number");
    }

    double tempo = 1;

    /// <summary>The clip's length in score seconds (<see cref="LengthSeconds"/> times <see cref="Tempo"/>).</summary>
    public double ScoreLength => LengthSeconds * tempo;

    /// <summary>The samples are held as 16-bit (else as float).</summary>
    public bool IsPcm16 => pcm16 is not null || streamed is not null;

    /// <summary>The samples are streamed from a file rather than held.</summary>
    public bool IsStreamed => streamed is not null;

    /// <summary>Bytes the samples take in memory (of a streamed clip, the chunks kept now).</summary>
    public long SampleBytes => pcm16 is not null ? pcm16.LongLength * 2 : streamed is not null ? streamed.HeldBytes : floats!.LongLength * 4;

    /// <summary>Float samples, interleaved; null for a 16-bit clip. The mixer reads them directly.</summary>
    internal float[]? Floats => floats;

    /// <summary>16-bit samples, interleaved; null for a float clip.</summary>
    internal short[]? Pcm16Samples => pcm16;

    /// <summary>Streamed 16-bit samples; null for a clip that holds its samples.</summary>
    internal StreamedPcm16? StreamedSamples => streamed;

    /// <summary>Samples in the clip, all channels.</summary>
    internal long SampleCount => pcm16?.LongLength ?? streamed?.Count ?? floats!.LongLength;

    /// <summary>Interleaved sample <paramref name="index"/> as a float.</summary>
    internal float this[long index] => pcm16 is { } p ? Pcm16.ToFloat(p[index]) : streamed is { } s ? Pcm16.ToFloat(s[index]) : floats![index];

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
        if (start >= SampleCount)
        {
            return 0;
        }

        int count = (int)Math.Min(data.Length, SampleCount - start);
        if (streamed is { } s)
        {
            return s.CopyTo(data[..count], start);
        }

        if (pcm16 is { } p)
        {
            var src = p.AsSpan((int)start, count);
            for (int i = 0; i < count; i++)
            {
                data[i] = Pcm16.ToFloat(src[i]);
            }
        }
        else
        {
            floats.AsSpan((int)start, count).CopyTo(data);
        }

        return count;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        long start = (long)offsetSamples * Channels;
        if (start + data.Length > SampleCount)
        {
            throw new ArgumentException($"clip '{Name}' holds {Samples} frames; {data.Length / Channels} frames at {offsetSamples} do not fit", nameof(data));
        }

        if (streamed is { } s)
        {
            // A streamed file is never written: the clip gets floats of its own, once.
            var own = new float[s.Count];
            s.CopyTo(own, 0);
            floats = own;
            streamed = null;
        }
        else if (pcm16 is { } p)
        {
            // Written samples may need more than 16 bits, and the 16-bit array may be shared: floats of its own, once.
            var own = new float[p.Length];
            for (int i = 0; i < p.Length; i++)
            {
                own[i] = Pcm16.ToFloat(p[i]);
            }

            floats = own;
            pcm16 = null;
        }

        data.CopyTo(floats.AsSpan((int)start));
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
