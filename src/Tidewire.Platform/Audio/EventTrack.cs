namespace Tidewire.Platform.Audio;

/// <summary>A named, sorted list of moments (seconds into a clip): a song's beats, its turns.</summary>
public sealed class EventTrack
{
    readonly double[] times;

    public EventTrack(string name, IEnumerable<double> times)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(times);
        Name = name;
        this.times = [.. times];
        foreach (double t in this.times)
        {
            if (!double.IsFinite(t) || t < 0)
            {
                throw new ArgumentException($"event track '{name}' has a bad time {t}", nameof(times));
            }
        }

        Array.Sort(this.times);
    }

    public string Name { get; }

    /// <summary>Event times in seconds, ascending.</summary>
    public IReadOnlyList<double> Times => times;

    public int Count => times.Length;

    /// <summary>Index of the first event at or after <paramref name="time"/>.</summary>
    public int FirstAtOrAfter(double time)
    {
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    public override string ToString() => $"{Name} ({times.Length} events)";
}

/// <summary>One event of a track, handed to the functions registered with a <see cref="MusicEventPlayer"/>.</summary>
public readonly record struct MusicEvent(string Track, int Index, double Time);
