namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// Holds frames to a rate cap by waiting in short sleeps, with a poll after each one, so input
/// keeps being read while the next frame is not yet due (the window library only keeps the
/// last state of the pointer button between two reads). Frames are due on a fixed grid, so the
/// rate holds on average though a sleep may run a little long; a frame later than a whole
/// period starts a fresh grid instead of rushing to catch up.
/// <paramref name="sleep"/> sleeps the given seconds (never more than <see cref="PollInterval"/>).
/// </summary>
sealed class FramePacer(Func<double> now, Action<double> sleep)
{
    /// <summary>Seconds between two reads of input while waiting: far shorter than the quickest tap.</summary>
    public const double PollInterval = 0.001;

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

        while ((t = now()) < nextDue)
        {
            // The last step sleeps only what is left, so the frame starts on time.
            sleep(Math.Min(PollInterval, nextDue - t));
            poll();
        }

        nextDue += period;
    }
}
