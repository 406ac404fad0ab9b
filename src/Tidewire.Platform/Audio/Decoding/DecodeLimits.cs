namespace Tidewire.Platform.Audio.Decoding;

/// <summary>What every decoder checks as it goes: the file's name for messages, the longest sound, progress, cancelling.</summary>
sealed class DecodeLimits(string name, TimeSpan maxDuration, IProgress<double>? progress, CancellationToken cancel)
{
    public string Name { get; } = name;

    public CancellationToken Cancel { get; } = cancel;

    public AudioFormatException Bad(string why) => new($"{Name}: {why}");

    /// <summary>Throws when <paramref name="frames"/> at <paramref name="rate"/> is longer than allowed.</summary>
    public void CheckLength(long frames, int rate)
    {
        if (rate > 0 && frames / (double)rate > maxDuration.TotalSeconds)
        {
            throw Bad($"the sound is {frames / (double)rate / 60:0.#} minutes long; sounds up to {maxDuration.TotalMinutes:0} minutes are read");
        }
    }

    /// <summary>Reports the share done and stops when cancelled.</summary>
    public void Step(double share)
    {
        Cancel.ThrowIfCancellationRequested();
        progress?.Report(Math.Clamp(share, 0, 1));
    }
}
