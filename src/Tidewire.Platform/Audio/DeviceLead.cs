namespace Tidewire.Platform.Audio;

/// <summary>
/// Keeps a source's clock to a playing device without taking on the device's latency.
/// </summary>
/// <remarks>
/// <para>The clock is the frame clock since the last start, seek or resume (the
/// free-running part) plus a correction. The lead of the free-running part over the
/// position being played is the device's queue, plus whatever the device held back
/// while starting up; it is measured once the sound has been heard for
/// <see cref="AudioSystem.SettleSeconds"/> (so a start-up burst passes), over
/// <see cref="AudioSystem.LeadSeconds"/>, and from then on the correction is whatever
/// brings the current lead back to that measured one. So a device that runs fast or
/// slow, or loses time, moves the clock; the constant delay between the clock and
/// what is heard does not (the player's audio-delay setting calibrates that).</para>
/// <para>Not every change in that lead is the device running fast or slow: the
/// buffers between the mixer and the loudspeaker grow and shrink by some
/// milliseconds over a minute while the sound itself keeps time. So the clock
/// follows the device fully only while the lead changes by more than
/// <see cref="FollowRate"/> between the first and the last few of its last
/// <see cref="RateBuckets"/> windows (a real difference in rate); otherwise it holds its correction and only keeps the lead
/// within <see cref="Band"/> seconds of the measured one. Slow wander is ignored,
/// a small drift is taken up once it adds up to the band, a large one at once.</para>
/// <para>The played position is only known late (a device tells what it played when
/// it asks for more, and that is seen once a frame), so each value of the lead is an
/// upper bound: the smallest over a window is taken, which is steady to a millisecond
/// or two where the average wanders with the beat of blocks against frames. Because
/// the correction is worked out from the free-running part, correcting never feeds
/// back into what is measured.</para>
/// <para>A device that underruns or stalls for a moment falls behind all at once: its
/// lead steps up by the time it lost and stays there. That is not a rate, and the
/// clock must not follow it down (the game keeps to the frame clock), so once the lead
/// has stood more than <see cref="Band"/> above the last window's for a quarter of
/// <see cref="AudioSystem.LeadSeconds"/>, the sound skips ahead by the step instead
/// (<see cref="TakeSkip"/>) and the lead is back where it was measured.</para>
/// </remarks>
sealed class DeviceLead
{
    /// <summary>A change of lead per second of play above this is the device's own rate (0.3 %).</summary>
    public const double FollowRate = 0.003;

    /// <summary>How far the lead may wander before the clock is moved anyway.</summary>
    public const double Band = 0.02;

    /// <summary>Windows of the lead kept to judge its rate.</summary>
    public const int RateBuckets = 16;

    /// <summary>The windows at either end of those that are compared.</summary>
    const int EndBuckets = 4;

    readonly double[] history = new double[RateBuckets];
    int filled;

    Voice? voice;
    long floorFrame;
    int epoch;
    double free;
    double correction;
    double waited;
    double lead;
    bool known;
    double windowMin;
    double lastWindowMin;
    double windowAge;
    double stepAge;
    double stepMin;
    double skip;

    /// <summary>
    /// The clock's next value (before wrapping) for a source whose clock is
    /// <paramref name="clock"/>, advancing by <paramref name="step"/> clip seconds while
    /// <paramref name="heard"/> is being played.
    /// </summary>
    public double Next(Voice v, AudioSystem sys, double clock, double dt, double step, double heard, bool loop)
    {
        if (!ReferenceEquals(voice, v) || floorFrame != v.FloorFrame || epoch != sys.DeviceEpoch)
        {
            correction = 0;
            waited = 0;
            known = false;
            windowAge = 0;
            filled = 0;
            stepAge = 0;
            stepMin = double.PositiveInfinity;
            skip = 0;
            voice = v;
            floorFrame = v.FloorFrame;
            epoch = sys.DeviceEpoch;
            free = clock;
            lead = double.PositiveInfinity;
        }

        free += step;
        double length = v.Clip.LengthSeconds;
        double ahead = free - heard;
        if (loop && length > 0)
        {
            ahead = Math.IEEERemainder(ahead, length);
        }

        waited += dt;
        if (!known)
        {
            if (waited > sys.SettleSeconds)
            {
                lead = Math.Min(lead, ahead);
                if (waited >= sys.SettleSeconds + sys.LeadSeconds)
                {
                    known = true;
                    lastWindowMin = lead;
                    windowMin = double.PositiveInfinity;
                }
            }

            // The sound ahead of the clock cannot be latency: catch up at once.
            double behind = heard - (free + correction);
            if (loop && length > 0)
            {
                behind = Math.IEEERemainder(behind, length);
            }

            if (behind > sys.SnapSeconds)
            {
                correction += behind;
            }

            return free + correction;
        }

        double bucketSeconds = 0.5 * sys.LeadSeconds;
        double before = lastWindowMin;
        if (ahead > before + Band)
        {
            stepAge += dt;
            stepMin = Math.Min(stepMin, ahead);
            if (stepAge >= 0.5 * bucketSeconds)
            {
                // The device lost time at once: the sound skips, the clock stays.
                double lost = stepMin - before;
                skip += lost;
                ahead -= lost;
                if (windowMin > before + Band)
                {
                    windowMin -= lost;
                }

                stepAge = 0;
                stepMin = double.PositiveInfinity;
            }
        }
        else
        {
            stepAge = 0;
            stepMin = double.PositiveInfinity;
        }

        windowMin = Math.Min(windowMin, ahead);
        windowAge += dt;
        if (windowAge >= bucketSeconds)
        {
            lastWindowMin = windowMin;
            history[filled % RateBuckets] = windowMin;
            filled++;
            windowMin = double.PositiveInfinity;
            windowAge = 0;
        }

        double target = lead - Math.Min(windowMin, lastWindowMin);
        bool drifting = filled >= RateBuckets &&
            Math.Abs(Oldest() - Newest()) > FollowRate * (RateBuckets - EndBuckets) * bucketSeconds;
        double wanted = drifting ? target : Math.Clamp(correction, target - Band, target + Band);
        double err = wanted - correction;
        if (err > sys.SnapSeconds)
        {
            correction = target;
        }
        else if (err >= -sys.SnapSeconds && dt > 0)
        {
            double pull = err * Math.Min(1.0, dt / Math.Max(1e-6, sys.DriftSeconds));
            double limit = 0.5 * step;
            correction += Math.Clamp(pull, -limit, limit);
        }

        return free + correction;
    }

    // The smallest lead over the oldest and over the newest few windows kept.
    double Oldest() => MinOf(filled);

    double Newest() => MinOf(filled + RateBuckets - EndBuckets);

    double MinOf(int from)
    {
        double min = double.PositiveInfinity;
        for (int i = 0; i < EndBuckets; i++)
        {
            min = Math.Min(min, history[(from + i) % RateBuckets]);
        }

        return min;
    }

    /// <summary>Clip seconds the sound should skip ahead because the device stepped behind; taking them clears them.</summary>
    public double TakeSkip()
    {
        double s = skip;
        skip = 0;
        return s;
    }

    /// <summary>True when the device has fallen so far behind the clock that the sound should skip to it.</summary>
    public bool FellBehind(AudioSystem sys) =>
        known && lead - Math.Min(windowMin, lastWindowMin) - correction < -sys.SnapSeconds;
}
