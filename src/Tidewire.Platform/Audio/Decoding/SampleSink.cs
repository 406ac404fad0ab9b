namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// Where a decoder puts its samples: at most two channels at most at the game's own rate, kept in
/// fixed chunks (never one array grown by doubling, never sized by what a header claims). More
/// channels are mixed down to two (the even-numbered ones to the left, the odd-numbered ones to the
/// right); a rate above the game's is brought down to it, each output sample the mean of the input
/// samples it covers. Every block checks the length and the file's budget. A decoder that knows the
/// length for certain (a WAV's data is there in the file) says so, and the sound goes straight into
/// one array of that size, which is handed over without a copy.
/// </summary>
sealed class SampleSink
{
    /// <summary>The rate the game plays at: sound above it is resampled to it as it is decoded.</summary>
    public const int GameRate = AudioSystem.SampleRate;

    const int ChunkLength = 1 << 18;

    readonly DecodeLimits limits;
    readonly List<float[]> chunks = [];
    readonly double step;
    readonly float[] frame = new float[2];
    float[] current = [];
    float[]? exact;
    int used;
    long count;
    long sourceSamples;
    double phase;
    float sumLeft, sumRight;
    int summed;

    /// <summary>A sink for sound of <paramref name="channels"/> at <paramref name="rate"/>, checked against <paramref name="limits"/>.</summary>
    /// <param name="channels">The file's channels.</param>
    /// <param name="rate">The file's rate.</param>
    /// <param name="limits">The file's budget.</param>
    /// <param name="knownFrames">The frames the file holds for certain (at its own rate), already checked against its size and the longest sound; 0 when not known.</param>
    public SampleSink(int channels, int rate, DecodeLimits limits, long knownFrames = 0)
    {
        this.limits = limits;
        SourceChannels = channels;
        SourceRate = rate;
        Channels = Math.Min(channels, 2);
        SampleRate = Math.Min(rate, GameRate);
        step = SampleRate / (double)rate;
        if (knownFrames > 0 && rate == SampleRate && knownFrames * Channels <= Array.MaxLength)
        {
            exact = new float[knownFrames * Channels];
            current = exact;
            chunks.Add(exact);
        }
    }

    public int SourceChannels { get; }

    public int SourceRate { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Frames kept so far (at <see cref="SampleRate"/>).</summary>
    public long Frames => count / Channels;

    /// <summary>Frames given so far, at the file's own rate.</summary>
    public long SourceFrames => sourceSamples / SourceChannels;

    /// <summary>Adds whole frames of interleaved samples at the file's rate and channel count.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        int frames = samples.Length / SourceChannels;
        sourceSamples += (long)frames * SourceChannels;
        if (sourceSamples > limits.MaxSourceSamples)
        {
            throw limits.Bad($"the file decodes to far more sound than {limits.FileBytes} bytes can hold: it is damaged");
        }

        if (SourceChannels == Channels && SourceRate == SampleRate)
        {
            Put(samples[..(frames * Channels)]);
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                Convert(samples.Slice(f * SourceChannels, SourceChannels));
            }
        }

        limits.CheckLength(Frames, SampleRate);
        limits.Check();
    }

    void Convert(ReadOnlySpan<float> source)
    {
        float left, right;
        if (SourceChannels <= 2)
        {
            left = source[0];
            right = SourceChannels == 2 ? source[1] : 0;
        }
        else
        {
            float l = 0, r = 0;
            for (int c = 0; c < source.Length; c += 2)
            {
                l += source[c];
                r += c + 1 < source.Length ? source[c + 1] : 0;
            }

            left = l / ((source.Length + 1) / 2);
            right = r / (source.Length / 2);
        }

        if (SourceRate == SampleRate)
        {
            Frame(left, right);
            return;
        }

        sumLeft += left;
        sumRight += right;
        summed++;
        phase += step;
        if (phase >= 1)
        {
            phase -= 1;
            Frame(sumLeft / summed, sumRight / summed);
            sumLeft = sumRight = 0;
            summed = 0;
        }
    }

    void Frame(float left, float right)
    {
        frame[0] = left;
        frame[1] = right;
        Put(frame.AsSpan(0, Channels));
    }

    void Put(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            if (used == current.Length)
            {
                current = new float[ChunkLength];
                chunks.Add(current);
                used = 0;
            }

            int n = Math.Min(samples.Length, current.Length - used);
            samples[..n].CopyTo(current.AsSpan(used));
            used += n;
            count += n;
            samples = samples[n..];
        }
    }

    /// <summary>
    /// The sound kept, as one array, cut to <paramref name="sourceFrames"/> (at the file's rate) when that is
    /// shorter; a line saying what was changed when it was resampled or mixed down.
    /// </summary>
    public DecodedAudio ToAudio(long? sourceFrames = null)
    {
        if (sourceFrames is { } cut && cut >= 0)
        {
            long frames = (long)System.Math.Ceiling(cut * (double)SampleRate / SourceRate);
            count = System.Math.Min(count, frames * Channels);
        }

        if (count > Array.MaxLength)
        {
            throw limits.Bad("the sound is too long to hold in memory");
        }

        if (exact is not null && chunks.Count == 1 && count == exact.Length)
        {
            chunks.Clear();
            return new DecodedAudio(exact, Channels, SampleRate) { Note = NoteOf() };
        }

        var all = new float[count];
        long at = 0;
        foreach (var chunk in chunks)
        {
            int n = (int)Math.Min(chunk.Length, count - at);
            chunk.AsSpan(0, n).CopyTo(all.AsSpan((int)at));
            at += n;
        }

        chunks.Clear();
        current = [];
        exact = null;
        return new DecodedAudio(all, Channels, SampleRate) { Note = NoteOf() };
    }

    string? NoteOf()
    {
        string? note = null;
        if (SourceRate != SampleRate || SourceChannels != Channels)
        {
            var changes = new List<string>();
            if (SourceRate != SampleRate)
            {
                changes.Add($"resampled from {SourceRate} Hz to {SampleRate} Hz");
            }

            if (SourceChannels != Channels)
            {
                changes.Add($"its {SourceChannels} channels mixed down to {Channels}");
            }

            note = $"{limits.Name}: {string.Join(", ", changes)}";
        }

        return note;
    }
}
