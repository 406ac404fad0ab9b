namespace Tidewire.Platform.Audio.Songs;

/// <summary>
/// A song as written in a *.song.json file: tempo, metre, sections and
/// instrument tracks with patterns, plus named event tracks. The synthesiser
/// renders it; the level generator reads its beats and events.
/// </summary>
public sealed class Song
{
    internal Song(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Beats per minute.</summary>
    public double Bpm { get; internal set; } = 120;

    /// <summary>Beats in a bar (the upper number of the time signature).</summary>
    public int BeatsPerBar { get; internal set; } = 4;

    /// <summary>The note value of a beat (the lower number of the time signature).</summary>
    public int BeatUnit { get; internal set; } = 4;

    public int Bars { get; internal set; }

    /// <summary>Final gain before the limiter, 0..1.</summary>
    public double MasterVolume { get; internal set; } = 0.8;

    /// <summary>Seed of the noise generators, so a song renders the same every time.</summary>
    public int Seed { get; internal set; } = 1;

    /// <summary>Delay of every second step, as a fraction of a step (0 = straight).</summary>
    public double Swing { get; internal set; }

    /// <summary>Seconds of ring-out after the last bar.</summary>
    public double Tail { get; internal set; } = 1.5;

    public IReadOnlyList<SongSection> Sections { get; internal set; } = [];

    public IReadOnlyList<SongTrack> Tracks { get; internal set; } = [];

    /// <summary>Event tracks by name, times in seconds; always includes "beats" and "bars".</summary>
    public IReadOnlyDictionary<string, double[]> Events { get; internal set; } = new Dictionary<string, double[]>();

    /// <summary>The lyric lines in time order; empty for a song without words on screen.</summary>
    public IReadOnlyList<LyricLine> Lyrics { get; internal set; } = [];

    public double SecondsPerBeat => 60.0 / Bpm;

    public double BarSeconds => BeatsPerBar * SecondsPerBeat;

    /// <summary>Length of the music without the tail.</summary>
    public double MusicSeconds => Bars * BarSeconds;

    /// <summary>Length of the rendered clip.</summary>
    public double LengthSeconds => MusicSeconds + Tail;

    public double BeatToSeconds(double beat) => beat * SecondsPerBeat;

    /// <summary>
    /// The same song played at <paramref name="factor"/> of its tempo (0.85: slower): the notes are the
    /// same pitches, only further apart, and the ring-out stretches with them, so the clip lasts exactly
    /// <see cref="LengthSeconds"/> / <paramref name="factor"/>. Event times stay those of the score.
    /// </summary>
    public Song AtTempo(double factor)
    {
        if (!(factor is > 0 and <= 4))
        {
            throw new ArgumentOutOfRangeException(nameof(factor), factor, "a tempo factor is above 0 and at most 4");
        }

        return new Song(Name)
        {
            Bpm = Bpm * factor,
            BeatsPerBar = BeatsPerBar,
            BeatUnit = BeatUnit,
            Bars = Bars,
            MasterVolume = MasterVolume,
            Seed = Seed,
            Swing = Swing,
            Tail = Tail / factor,
            Sections = Sections,
            Tracks = Tracks,
            Events = Events,
            Lyrics = Lyrics,
        };
    }

    public double SecondsToBeat(double seconds) => seconds / SecondsPerBeat;

    /// <summary>Start time of every beat of the music.</summary>
    public double[] BeatTimes()
    {
        var times = new double[Bars * BeatsPerBar];
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = BeatToSeconds(i);
        }

        return times;
    }

    /// <summary>The section playing in <paramref name="bar"/> (0-based), or null.</summary>
    public SongSection? SectionAt(int bar)
    {
        foreach (var s in Sections)
        {
            if (bar >= s.StartBar && bar < s.StartBar + s.Bars)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Parses song JSON; errors name <paramref name="fileName"/> and the place in the file.</summary>
    public static Song Parse(string json, string fileName) => SongParser.Parse(json, fileName);

    public static Song LoadFile(string path)
    {
        string text;
        try
        {
            text = Data.InputFile.ReadText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The reader's message names the file already.
            throw new AudioFormatException($"cannot read the song: {ex.Message}", ex);
        }

        return Parse(text, path);
    }
}

/// <summary>A named stretch of bars (intro, verse, drop ...); tracks choose a pattern per section.</summary>
public sealed record SongSection(string Name, int StartBar, int Bars)
{
    public int EndBar => StartBar + Bars;
}

public enum SongInstrument
{
    Kick,
    Snare,
    Clap,
    Hat,
    Bass,
    Lead,
    Pad,
    Pluck,
}

public enum SynthWave
{
    Saw,
    Square,
    Triangle,
    Sine,
}

/// <summary>One instrument line of a song: its sound settings, its patterns and which pattern each section plays.</summary>
public sealed class SongTrack
{
    public required string Name { get; init; }

    public SongInstrument Instrument { get; init; }

    public double Volume { get; init; } = 0.7;

    /// <summary>-1 left .. 1 right.</summary>
    public double Pan { get; init; }

    /// <summary>Octaves added to every note.</summary>
    public int Octave { get; init; }

    public SynthWave Wave { get; init; } = SynthWave.Saw;

    /// <summary>Low-pass cutoff in Hz (tone instruments); 0 for the instrument's own.</summary>
    public double Cutoff { get; init; }

    /// <summary>Filter resonance 0..0.95.</summary>
    public double Resonance { get; init; }

    /// <summary>Envelope times in seconds and sustain level 0..1; negative values take the instrument's own.</summary>
    public double Attack { get; init; } = -1;

    public double Decay { get; init; } = -1;

    public double Sustain { get; init; } = -1;

    public double Release { get; init; } = -1;

    /// <summary>Detune in cents between the voices of a pad (or a lead's second oscillator).</summary>
    public double Detune { get; init; } = -1;

    /// <summary>Share sent to the tempo echo, 0..1 (negative: the instrument's own amount).</summary>
    public double Echo { get; init; } = -1;

    /// <summary>Share sent to the reverb, 0..1 (negative: the instrument's own amount).</summary>
    public double Reverb { get; init; } = -1;

    /// <summary>How far the kick ducks this track, 0..1.</summary>
    public double Duck { get; init; }

    public IReadOnlyDictionary<string, SongPattern> Patterns { get; init; } = new Dictionary<string, SongPattern>();

    /// <summary>Pattern name per section name; "*" applies to sections not listed.</summary>
    public IReadOnlyDictionary<string, string> Play { get; init; } = new Dictionary<string, string>();

    /// <summary>The pattern this track plays in <paramref name="section"/>, or null for silence.</summary>
    public SongPattern? PatternFor(string section)
    {
        if (!Play.TryGetValue(section, out var name) && !Play.TryGetValue("*", out name))
        {
            return null;
        }

        return name is "" or "-" ? null : Patterns.GetValueOrDefault(name);
    }
}

/// <summary>A pattern: one or more bars of steps, repeated through a section.</summary>
public sealed class SongPattern(IReadOnlyList<IReadOnlyList<PatternStep>> bars)
{
    /// <summary>Each bar's steps; a bar's steps divide it evenly.</summary>
    public IReadOnlyList<IReadOnlyList<PatternStep>> Bars { get; } = bars;
}

public enum StepKind
{
    Rest,
    Hold,
    Hit,
    Notes,
}

/// <summary>One step of a pattern: a rest, a hold of the note before, a drum hit, or notes (MIDI numbers).</summary>
public readonly record struct PatternStep(StepKind Kind, int[]? Notes = null, bool Accent = false, bool Open = false)
{
    public static readonly PatternStep Rest = new(StepKind.Rest);
    public static readonly PatternStep Hold = new(StepKind.Hold);
}
