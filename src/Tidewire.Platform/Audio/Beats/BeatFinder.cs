namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// Finds the beats of a sound: onset strength, a tempo from its periodicity, beats placed by dynamic
/// programming, then bar starts and the tempo the placed beats keep. Deterministic: the same samples
/// give the same beats.
/// </summary>
public static class BeatFinder
{
    const int BeatsPerBar = 4;
    // The octave checks after a first tracking (see Find); measured on our songs, see docs/import.md.
    const double HalveFrom = 90;
    const double HalveBelow = 0.7;
    const double QuietBetween = 0.5;
    const double DoubleUnder = 100;
    const double DoubleUpTo = 200;
    const double DoubleFrom = 0.5;
    const double Syncopated = 0.8;

    /// <summary>
    /// Where each pass ends on the share done (0..1) that <see cref="Find"/> reports, by what the passes
    /// cost on our songs (a two- to twelve-minute song: the onsets about 80 %, the tempo 8 %, each tracking
    /// 6 to 10 %), so the share moves evenly through the search. A second tracking (an octave check) is rare.
    /// </summary>
    const double OnsetsDone = 0.78, TempoDone = 0.86, LocalTempoDone = 0.87, TrackedDone = 0.94, TrackedAgainDone = 0.98;

    /// <param name="mono">The sound, one channel.</param>
    /// <param name="sampleRate">Its sample rate in Hz.</param>
    /// <param name="progress">Hears the share done (0..1) on the calling thread, through every pass; never lower than the last.</param>
    /// <param name="cancel">Stops the search between steps.</param>
    public static BeatTrack Find(ReadOnlySpan<float> mono, int sampleRate, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        var onset = OnsetEnvelope.Compute(mono, sampleRate, Pass(progress, 0, OnsetsDone), cancel);
        double period = TempoEstimator.Period(onset.Strength, onset.FramesPerSecond, Pass(progress, OnsetsDone, TempoDone));
        progress?.Report(TempoDone);
        if (period <= 0)
        {
            progress?.Report(1);
            return BeatTrack.None;
        }

        var periods = LocalTempo.Periods(onset.Strength, onset.FramesPerSecond, period, Pass(progress, TempoDone, LocalTempoDone));
        var frames = BeatTracker.Track(onset.Strength, periods, cancel, Pass(progress, LocalTempoDone, TrackedDone));
        var again = Pass(progress, TrackedDone, TrackedAgainDone);
        double bpm = 60 * onset.FramesPerSecond / period;
        if (frames.Length >= 8 && bpm >= HalveFrom && ParityRatio(frames, onset.Strength) < HalveBelow && MidRatio(frames, onset.Strength) < QuietBetween)
        {
            // Every second beat is much weaker than the others and nothing sounds between them: those are
            // off-beats, and the beat is twice as slow. (Music busy between its beats is only accented.)
            frames = BeatTracker.Track(onset.Strength, Scaled(periods, 2), cancel, again);
        }
        else if (frames.Length >= 8 && bpm < DoubleUnder && bpm * 2 <= DoubleUpTo && MidRatio(frames, onset.Strength) is >= DoubleFrom and < Syncopated)
        {
            // A slow beat with a clearly weaker but steady sound half-way each time is more likely counted at
            // twice the rate. Half-way sounds as strong as the beats are syncopation: the slower pulse stays.
            frames = BeatTracker.Track(onset.Strength, Scaled(periods, 0.5), cancel, again);
        }

        progress?.Report(TrackedAgainDone);
        var beats = frames.Select(f => onset.TimeOf(f)).ToArray();
        double tempo = beats.Length >= 2 ? KeptTempo(beats) : 60 * onset.FramesPerSecond / period;
        var track = new BeatTrack(beats, tempo, Downbeats(frames, onset), Confidence(frames, onset.Strength));
        progress?.Report(1);
        return track;
    }

    /// <summary>A pass's own share done (0..1), reported as the stretch from <paramref name="from"/> to <paramref name="to"/> of the whole.</summary>
    static Action<double>? Pass(IProgress<double>? progress, double from, double to) =>
        progress is null ? null : p => progress.Report(from + ((to - from) * Math.Clamp(p, 0, 1)));

    static double[] Scaled(double[] periods, double factor) => [.. periods.Select(p => p * factor)];

    /// <summary>The weaker over the stronger of the mean onset peaks of the even and of the odd beats.</summary>
    static double ParityRatio(int[] frames, float[] strength)
    {
        double even = 0, odd = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            if (i % 2 == 0)
            {
                even += Peak(strength, frames[i]);
            }
            else
            {
                odd += Peak(strength, frames[i]);
            }
        }

        even /= (frames.Length + 1) / 2;
        odd /= frames.Length / 2;
        double high = Math.Max(even, odd);
        return high > 0 ? Math.Min(even, odd) / high : 1;
    }

    /// <summary>The mean onset peak half-way between beats over the mean peak on them.</summary>
    static double MidRatio(int[] frames, float[] strength)
    {
        double on = 0, mid = 0;
        for (int i = 0; i + 1 < frames.Length; i++)
        {
            on += Peak(strength, frames[i]);
            mid += Peak(strength, (frames[i] + frames[i + 1]) / 2);
        }

        return on > 0 ? mid / on : 0;
    }

    /// <summary>The highest onset within a few frames of <paramref name="frame"/> (a beat may sit a frame or two off its peak).</summary>
    static double Peak(float[] strength, int frame)
    {
        double peak = 0;
        for (int i = Math.Max(0, frame - 3); i <= Math.Min(strength.Length - 1, frame + 3); i++)
        {
            peak = Math.Max(peak, strength[i]);
        }

        return peak;
    }

    /// <summary>The tempo of the beats' median gap: steady over a song's breaks and fills.</summary>
    static double KeptTempo(double[] beats)
    {
        var gaps = new double[beats.Length - 1];
        for (int i = 1; i < beats.Length; i++)
        {
            gaps[i - 1] = beats[i] - beats[i - 1];
        }

        Array.Sort(gaps);
        double median = gaps.Length % 2 == 1 ? gaps[gaps.Length / 2] : 0.5 * (gaps[(gaps.Length / 2) - 1] + gaps[gaps.Length / 2]);
        // Averaged over the gaps near the median, so a tempo between two frame steps is not rounded to one of them.
        double sum = 0;
        int n = 0;
        foreach (double g in gaps)
        {
            if (Math.Abs(g - median) < 0.1 * median)
            {
                sum += g;
                n++;
            }
        }

        return 60 / (sum / n);
    }

    /// <summary>
    /// The bar phase (which beat of four is the one) whose beats most often bring a change of sound (a new
    /// chord, a new bass note: how the spectrum over the beat differs from the beat before) and a kick.
    /// </summary>
    static int[] Downbeats(int[] frames, OnsetEnvelope onset)
    {
        if (frames.Length < 2)
        {
            return [];
        }

        var change = Standardised(SoundChange(frames, onset));
        var kick = Standardised([.. frames.Select(f => (double)onset.Low[f])]);
        var weight = new double[BeatsPerBar];
        for (int i = 0; i < frames.Length; i++)
        {
            weight[i % BeatsPerBar] += change[i] + (0.5 * kick[i]);
        }

        int phase = Array.IndexOf(weight, weight.Max());
        var result = new List<int>();
        for (int i = phase; i < frames.Length; i += BeatsPerBar)
        {
            result.Add(i);
        }

        return [.. result];
    }

    /// <summary>For each beat, how far its mean band energies moved up or down from the previous beat's.</summary>
    static double[] SoundChange(int[] frames, OnsetEnvelope onset)
    {
        int bands = onset.BandCount;
        var previous = new double[bands];
        var current = new double[bands];
        var change = new double[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            int from = frames[i], to = i + 1 < frames.Length ? frames[i + 1] : Math.Min(onset.Strength.Length, from + (from - frames[i - 1]));
            Array.Clear(current);
            for (int f = from; f < to; f++)
            {
                for (int band = 0; band < bands; band++)
                {
                    current[band] += onset.BandEnergy[(f * bands) + band];
                }
            }

            double sum = 0;
            for (int band = 0; band < bands; band++)
            {
                current[band] /= Math.Max(1, to - from);
                sum += Math.Abs(current[band] - previous[band]);
            }

            change[i] = i == 0 ? 0 : sum;
            (previous, current) = (current, previous);
        }

        return change;
    }

    static double[] Standardised(double[] x)
    {
        double mean = x.Average();
        double sd = Math.Sqrt(x.Sum(v => (v - mean) * (v - mean)) / x.Length);
        return [.. x.Select(v => sd > 1e-12 ? (v - mean) / sd : 0)];
    }

    /// <summary>How much stronger the onsets are on the beats than half-way between them, 0..1.</summary>
    static double Confidence(int[] frames, float[] strength)
    {
        if (frames.Length < 2)
        {
            return 0;
        }

        double on = 0, off = 0;
        for (int i = 0; i + 1 < frames.Length; i++)
        {
            on += strength[frames[i]];
            off += strength[(frames[i] + frames[i + 1]) / 2];
        }

        return on + off > 0 ? Math.Clamp((on - off) / (on + off), 0, 1) : 0;
    }
}
