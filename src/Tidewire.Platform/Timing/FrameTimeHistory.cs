namespace Tidewire.Platform.Timing;

/// <summary>
/// The frame times of the last few seconds, for a player's frame-time display: frames per second,
/// the median and the 99th percentile, and the times in order for a graph. Old frames drop out as
/// new ones come, by time, so a slow stretch shows for as long as it is recent.
/// </summary>
public sealed class FrameTimeHistory(double seconds = 5, int capacity = 2048)
{
    readonly double[] times = new double[capacity];
    readonly double[] sorted = new double[capacity];
    int start, count;
    double sum;
    bool sortedValid;

    /// <summary>How far back the history reaches, in seconds of frames.</summary>
    public double Seconds { get; } = seconds;

    public int Count => count;

    /// <summary>Adds a frame's time (seconds); frames beyond <see cref="Seconds"/> in total, or the capacity, drop out.</summary>
    public void Add(double frameTime)
    {
        if (count == times.Length)
        {
            Drop();
        }

        times[(start + count) % times.Length] = frameTime;
        count++;
        sum += frameTime;
        while (count > 1 && sum - times[start] >= Seconds - 1e-9)
        {
            Drop();
        }

        sortedValid = false;
    }

    void Drop()
    {
        sum -= times[start];
        start = (start + 1) % times.Length;
        count--;
    }

    /// <summary>The <paramref name="i"/>-th frame time kept, oldest first.</summary>
    public double this[int i] => (uint)i < (uint)count ? times[(start + i) % times.Length] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Frames per second over the history; 0 without frames.</summary>
    public double FramesPerSecond => sum > 0 ? count / sum : 0;

    /// <summary>
    /// The frame time that <paramref name="p"/> (0..1) of the frames are at or under: the nearest-rank
    /// percentile (the smallest kept time with at least p × count frames at or under it); 0 without frames.
    /// </summary>
    public double Percentile(double p)
    {
        if (count == 0)
        {
            return 0;
        }

        if (!sortedValid)
        {
            for (int i = 0; i < count; i++)
            {
                sorted[i] = this[i];
            }

            Array.Sort(sorted, 0, count);
            sortedValid = true;
        }

        return NearestRank(sorted.AsSpan(0, count), p);
    }

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0..1) of times sorted from short to long; 0 for none.</summary>
    public static double NearestRank(ReadOnlySpan<double> sortedTimes, double p)
    {
        if (sortedTimes.IsEmpty)
        {
            return 0;
        }

        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 1) * sortedTimes.Length);
        return sortedTimes[Math.Clamp(rank - 1, 0, sortedTimes.Length - 1)];
    }

    /// <summary>The share (0..1) of kept frames longer than <paramref name="budget"/> seconds.</summary>
    public double ShareOver(double budget)
    {
        int over = 0;
        for (int i = 0; i < count; i++)
        {
            if (this[i] > budget)
            {
                over++;
            }
        }

        return count == 0 ? 0 : (double)over / count;
    }

    public void Clear()
    {
        start = count = 0;
        sum = 0;
        sortedValid = false;
    }
}
