namespace Tidewire.Platform.Animation;

/// <summary>What a timeline does when its time reaches the end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stops (time back to 0), leaving objects in their end state.</summary>
    None,

    /// <summary>Keeps playing, holding the end state.</summary>
    Hold,

    /// <summary>Starts again from 0.</summary>
    Loop,
}

public enum PlayState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Plays a <see cref="Timeline"/> on scaled game time: camera moves, scenery,
/// activations and event markers in step with the song. Tracks without a target
/// reference address objects by path under this object.
/// </summary>
public sealed class TimelinePlayer : AnimatedBehaviour
{
    public Timeline? Timeline { get; set; }
    public bool PlayOnAwake { get; set; }
    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.None;

    TrackBinding? binding;
    double time;
    // True after a start or a seek: a marker exactly at the current time still fires on the next advance.
    bool atPassStart = true;

    /// <summary>Heard for every marker passed, before its method is called.</summary>
    public event Action<EventMarker>? MarkerReached;

    public PlayState State { get; private set; } = PlayState.Stopped;

    public bool IsPlaying => State == PlayState.Playing;

    /// <summary>Length of the timeline in seconds.</summary>
    public float Duration => Bind()?.Length ?? 0f;

    /// <summary>The playhead in seconds. Setting it moves the playhead and shows that moment at once; markers passed by a seek do not fire.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            float d = Duration;
            float t = float.IsNaN(value) ? 0f : Math.Max(0f, value);
            if (d > 0f && t > d)
            {
                t = WrapMode == TimelineWrapMode.Loop ? t % d : d;
            }

            time = t;
            atPassStart = true;
            Evaluate();
        }
    }

    /// <summary>Plays from the current time; resumes when paused; does nothing while playing.</summary>
    public void Play()
    {
        if (State == PlayState.Playing)
        {
            return;
        }

        State = PlayState.Playing;
        Evaluate();
    }

    public void Pause()
    {
        if (State == PlayState.Playing)
        {
            State = PlayState.Paused;
        }
    }

    /// <summary>Plays on after a pause (the same as Play).</summary>
    public void Resume() => Play();

    /// <summary>Stops and puts the playhead back to 0 (objects keep their current state).</summary>
    public void Stop()
    {
        State = PlayState.Stopped;
        time = 0;
        atPassStart = true;
    }

    /// <summary>Shows the current time's state of every track.</summary>
    public void Evaluate() => Bind()?.Evaluate((float)time);

    /// <summary>Finds the tracks' targets again (after the timeline or the scene under it changed).</summary>
    public void Rebind() => binding = null;

    internal override void OnAnimationEnabled()
    {
        if (PlayOnAwake && State == PlayState.Stopped)
        {
            Play();
        }
    }

    internal override void Advance(float delta, float unscaledDelta)
    {
        if (State != PlayState.Playing)
        {
            return;
        }

        var b = Bind();
        if (b is null)
        {
            return;
        }

        float length = b.Length;
        double from = time;
        double to = time + delta;
        bool includeFrom = atPassStart;
        atPassStart = false;

        if (to < length || (length <= 0f && WrapMode != TimelineWrapMode.None))
        {
            time = to;
            b.FireMarkers((float)from, (float)to, includeFrom, MarkerReached);
            b.Evaluate((float)time);
            return;
        }

        switch (WrapMode)
        {
            case TimelineWrapMode.Loop:
                // Each wrap is a new pass: the markers fire again.
                b.FireMarkers((float)from, length, includeFrom, MarkerReached);
                double rest = to - length;
                while (rest >= length && length > 0f)
                {
                    b.FireMarkers(0f, length, true, MarkerReached);
                    rest -= length;
                }

                time = rest;
                b.FireMarkers(0f, (float)rest, true, MarkerReached);
                b.Evaluate((float)time);
                break;
            case TimelineWrapMode.Hold:
                time = length;
                b.FireMarkers((float)from, length, includeFrom, MarkerReached);
                b.Evaluate(length);
                break;
            default:
                b.FireMarkers((float)from, length, includeFrom, MarkerReached);
                b.Evaluate(length);
                Stop();
                break;
        }
    }

    TrackBinding? Bind()
    {
        if (Timeline is null)
        {
            binding = null;
            return null;
        }

        if (binding is null || !ReferenceEquals(binding.Set, Timeline))
        {
            binding = new TrackBinding(Timeline, GameObject);
        }

        return binding;
    }
}
