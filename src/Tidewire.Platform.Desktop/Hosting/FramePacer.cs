namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// Holds frames to a rate cap, waiting in short sleeps with a poll after each one, so input
/// keeps being read while the next frame is not yet due (the window library only keeps the
/// last state of the pointer button between two reads). Frames are due on a fixed grid, so the
/// rate holds on average; a frame later than a whole period starts a fresh grid instead of
/// rushing to catch up.
/// <para>
/// A sleep may run long (a loaded machine wakes a sleeper late), so with a <c>spin</c> the pacer
/// sleeps only until <see cref="SpinMargin"/> before the frame is due and spins the rest, polling as
/// often as while sleeping: frames start on time and are shown at an even cadence.
/// Without one it sleeps all the way, as close as the sleep goes.
/// </para>
/// <paramref name="sleep"/> sleeps the given seconds (never more than <see cref="PollInterval"/>);
/// <paramref name="spin"/> lets a moment pass without sleeping (a yield of the thread).
/// </summary>
sealed class FramePacer(Func<double> now, Action<double> sleep, Action? spin = null)
{
    /// <summary>Seconds between two reads of input while waiting: far shorter than the quickest tap.</summary>
    public const double PollInterval = 0.001;

    /// <summary>How long before a frame is due the pacer stops sleeping and spins.</summary>
    public const double SpinMargin = 0.0015;

    double nextDue = double.NaN;

    /// <summary>Frames per second at most; 0 or less: no waiting.</summary>
    public int TargetFps { get; set; }

    /// <summary>Seconds the last <see cref="Wait"/> spent waiting.</summary>
    public double LastWait { get; private set; }

    /// <summary>Returns once the next frame is due; <paramref name="poll"/> runs after every sleep, and every <see cref="PollInterval"/> while spinning.</summary>
    public void Wait(Action poll)
    {
        ArgumentNullException.ThrowIfNull(poll);
        LastWait = 0;
        if (TargetFps <= 0)
        {
            nextDue = double.NaN;
            return;
        }

        double period = 1.0 / TargetFps;
        double t = now(), start = t;
        if (double.IsNaN(nextDue) || t > nextDue + period)
        {
            nextDue = t;
        }

        double polled = t;
        while ((t = now()) < nextDue)
        {
            double left = nextDue - t;
            if (spin is not null && left <= SpinMargin)
            {
                spin();
                if (t - polled >= PollInterval)
                {
                    poll();
                    polled = t;
                }

                continue;
            }

            // The last sleep takes only what is left (or what is left before spinning), so the frame starts on time.
            sleep(Math.Min(PollInterval, spin is null ? left : left - SpinMargin));
            poll();
            polled = now();
        }

        LastWait = t - start;
        nextDue += period;
    }
}
