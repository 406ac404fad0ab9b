using System.Diagnostics;

namespace Tidewire.Platform.Audio.Decoding;

/// <summary>
/// What every decoder checks as it goes: the file's name for messages, the longest sound, cancelling,
/// and a budget set by the file's real size: a time to finish in, and how much sound its bytes may
/// give. A damaged file that makes a decoder spin or swell runs into the budget and is refused.
/// </summary>
sealed class DecodeLimits
{
    /// <summary>The most sound (samples of every channel) one byte of a file may give: silence in a FLAC or Vorbis file packs tightly.</summary>
    public const long SamplesPerByte = 1024;

    static readonly TimeSpan BaseTime = TimeSpan.FromSeconds(20);
    static readonly TimeSpan TimePerMegabyte = TimeSpan.FromSeconds(1);

    readonly TimeSpan maxDuration;
    readonly long started = Stopwatch.GetTimestamp();
    volatile bool stopped;
    double share;

    public DecodeLimits(string name, long fileBytes, TimeSpan maxDuration, CancellationToken cancel, TimeSpan? timeBudget = null)
    {
        Name = name;
        FileBytes = fileBytes;
        this.maxDuration = maxDuration;
        Cancel = cancel;
        TimeBudget = timeBudget ?? BaseTime + (TimePerMegabyte * (fileBytes / (1024.0 * 1024.0)));
        MaxSourceSamples = (SamplesPerByte * fileBytes) + (1 << 20);
    }

    public string Name { get; }

    /// <summary>The file's size when it was opened: nothing past it is read.</summary>
    public long FileBytes { get; }

    public CancellationToken Cancel { get; }

    /// <summary>How long decoding may take.</summary>
    public TimeSpan TimeBudget { get; }

    /// <summary>The most samples (of every channel, at the file's own rate) the file may decode to.</summary>
    public long MaxSourceSamples { get; }

    /// <summary>The share of the file done, as last reported by the decoder.</summary>
    public double Share => Volatile.Read(ref share);

    public bool OverTime => Stopwatch.GetElapsedTime(started) > TimeBudget;

    public AudioFormatException Bad(string why) => new($"{Name}: {why}");

    public AudioFormatException TooSlow() =>
        Bad($"decoding took longer than {TimeBudget.TotalSeconds:0} s, the most a file of this size may take: the file is damaged");

    /// <summary>Tells the decoder to stop at its next check (its time is up or it was cancelled).</summary>
    public void Stop() => stopped = true;

    /// <summary>Throws when cancelled, stopped or past the time budget; decoders call it between blocks.</summary>
    public void Check()
    {
        Cancel.ThrowIfCancellationRequested();
        if (stopped || OverTime)
        {
            throw TooSlow();
        }
    }

    /// <summary>Throws when <paramref name="frames"/> at <paramref name="rate"/> is longer than allowed.</summary>
    public void CheckLength(long frames, int rate)
    {
        if (rate > 0 && frames / (double)rate > maxDuration.TotalSeconds)
        {
            throw Bad($"the sound is {frames / (double)rate / 60:0.#} minutes long; sounds up to {maxDuration.TotalMinutes:0} minutes are read");
        }
    }

    /// <summary>Records the share done and stops when cancelled or out of time.</summary>
    public void Step(double done)
    {
        Volatile.Write(ref share, Math.Clamp(done, 0, 1));
        Check();
    }
}
