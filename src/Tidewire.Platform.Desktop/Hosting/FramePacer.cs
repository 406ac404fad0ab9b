namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// Holds frames to a rate cap by waiting in short sleeps, with a poll after each one, so input
/// keeps being read while the next frame is not yet due (the window library only keeps the
/// last state of the pointer button between two reads). Frames are due on a fixed grid, so the
/// rate holds on average though a sleep may run a little long; a frame later than a whole
/// period starts a fresh grid instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer(Func<double> now, Action sleep)
{
    double nextDue = double.NaN;

    /// <summary>Frames per second at most; 0 or less: no waiting.</summary>
    public int TargetFps { get; set; }

    /// <summary>Returns once the next frame is due; <paramref name="poll"/> runs after every sleep.</summary>
    public void Wait(Action poll)
    {
        if (TargetFps <= 0)
        {
            nextDue = double.NaN;
            return;
        }

        double period = 1.0 / TargetFps;
        double t = now();
        if (double.IsNaN(nextDue) || t > nextDue + period)
        {
            nextDue = t;
        }

        while (now() < nextDue)
        {
            sleep();
            poll();
        }

        nextDue += period;
    }

    /// <summary>The real sleep: a millisecond, short enough that a tap is read by a poll of its own.</summary>
    public static void SleepAMillisecond() => Thread.Sleep(1);
}
