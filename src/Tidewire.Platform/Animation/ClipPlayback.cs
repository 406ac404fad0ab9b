/*
 * Keeps the clock of one playing clip and applies it to the objects through a track binding. Seek
 * places the clock and shows the pose without firing markers; each Advance then moves the clock,
 * fires the markers passed and evaluates the pose. The raw time keeps growing, and LocalTime wraps
 * it whenever a position in the clip is needed.
 */
namespace Tidewire.Platform.Animation;

/// <summary>One clip playing on one object: its time, its wrap at the end, its markers.</summary>
sealed class ClipPlayback
{
    readonly TrackBinding binding;
    readonly AnimationClip clip;
    double time;
    /// <summary>
    /// Set by Seek and cleared by the first Advance, so a marker exactly at the starting point can
    /// count once.
    /// </summary>
    bool atStart = true;

    public ClipPlayback(AnimationClip clip, TrackBinding binding)
    {
        this.clip = clip;
        this.binding = binding;
    }

    public AnimationClip Clip => clip;

    public float Length => binding.Length;

    /// <summary>Seconds since the clip started (not wrapped).</summary>
    public double Time => time;

    public bool Finished { get; private set; }

    /// <summary>Where in the clip the current time falls, after wrapping.</summary>
    public float LocalTime
    {
        get
        {
            float len = Length;
            if (len <= 0f)
            {
                return 0f;
            }

            switch (clip.Wrap)
            {
                case ClipWrapMode.Loop:
                    return (float)(time % len);
                case ClipWrapMode.PingPong:
                    // One cycle is there and back: with a length of 2, time 3 gives p = 3 and
                    // plays at 4 - 3 = 1.
                    double p = time % (2 * len);
                    return (float)(p <= len ? p : (2 * len) - p);
                default:
                    return (float)Math.Min(time, len);
            }
        }
    }

    public void Seek(double t)
    {
        time = Math.Max(0, t);
        atStart = true;
        Finished = false;
        binding.Evaluate(LocalTime);
    }

    /// <summary>Advances; returns false when a once-only clip has reached its end.</summary>
    public bool Advance(float delta)
    {
        if (Finished)
        {
            return false;
        }

        float len = Length;
        float before = LocalTime;
        double beforeRaw = time;
        time += delta;
        float after = LocalTime;
        bool include = atStart;
        atStart = false;

        // Crossing the end splits the range in two: with a length of 2, going from 1.75 to 2.25
        // covers 1.75 to 2, then 0 to 0.25.
        if (clip.Wrap == ClipWrapMode.Loop && len > 0f && Math.Floor(time / len) > Math.Floor(beforeRaw / len))
        {
            binding.FireMarkers(before, len, include, null);
            binding.FireMarkers(0f, after, true, null);
        }
        else if (clip.Wrap != ClipWrapMode.PingPong)
        {
            binding.FireMarkers(before, after, include, null);
        }

        binding.Evaluate(after);
        // Only Once finishes; the final pose has already been applied, and further calls return
        // false until Seek.
        if (clip.Wrap == ClipWrapMode.Once && time >= len)
        {
            Finished = true;
            return false;
        }

        return true;
    }
}
