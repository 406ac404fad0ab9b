using System.Numerics;

namespace Tidewire.Platform.Input;

/// <summary>One scripted input event: a press or release of the pointer or a key, or a pointer move, at a frame or a time.</summary>
public sealed record ScriptedEvent
{
    /// <summary>Frame number (1 is the first frame) at which the event happens; null when <see cref="Time"/> is used.</summary>
    public int? Frame { get; init; }

    /// <summary>Unscaled seconds since the start at which the event happens (it lands in the first frame that reaches it).</summary>
    public double? Time { get; init; }

    /// <summary>Null for the pointer, else the key.</summary>
    public KeyCode? Key { get; init; }

    public bool Press { get; init; } = true;

    /// <summary>Pointer position in screen pixels (origin bottom-left), when given.</summary>
    public Vector2? Position { get; init; }

    /// <summary>Pointer motion in "Mouse X"/"Mouse Y" axis units, added to the frame the event lands in.</summary>
    public Vector2? Motion { get; init; }

    /// <summary>Mouse wheel notches added to the frame the event lands in.</summary>
    public Vector2? Scroll { get; init; }

    /// <summary>True for an event that only moves the pointer (position, motion) and presses or releases nothing.</summary>
    public bool MoveOnly { get; init; }
}

/// <summary>Feeds a list of scripted events into the input state, frame by frame.</summary>
public sealed class ScriptedInput
{
    readonly ScriptedEvent[] byFrame;
    readonly ScriptedEvent[] byTime;
    int nextFrameEvent;
    int nextTimeEvent;

    public ScriptedInput(IEnumerable<ScriptedEvent> events)
    {
        var all = events.ToList();
        // Stable sorts keep the script's order for events at the same moment.
        byFrame = [.. all.Where(e => e.Frame is not null).OrderBy(e => e.Frame)];
        byTime = [.. all.Where(e => e.Frame is null).OrderBy(e => e.Time ?? 0)];
    }

    /// <summary>Events not yet fed in.</summary>
    public int Remaining => byFrame.Length - nextFrameEvent + byTime.Length - nextTimeEvent;

    /// <summary>Queues the events due by this frame (number) and time (unscaled seconds at the frame's end).</summary>
    public void Apply(InputState input, int frame, double time)
    {
        while (nextFrameEvent < byFrame.Length && byFrame[nextFrameEvent].Frame <= frame)
        {
            Queue(input, byFrame[nextFrameEvent++]);
        }

        while (nextTimeEvent < byTime.Length && (byTime[nextTimeEvent].Time ?? 0) <= time + 1e-9)
        {
            Queue(input, byTime[nextTimeEvent++]);
        }
    }

    static void Queue(InputState input, ScriptedEvent e)
    {
        if (e.Position is Vector2 p)
        {
            input.SetPointerPosition(p);
        }

        if (e.Motion is Vector2 m)
        {
            input.AddMotion(m);
        }

        if (e.Scroll is Vector2 w)
        {
            input.AddScroll(w);
        }

        if (e.MoveOnly)
        {
            return;
        }

        // A timed event happened at its time (headless, unscaled seconds since start are the
        // real-time timeline); a frame event at the start of its frame.
        if (e.Key is KeyCode k)
        {
            input.QueueKey(k, e.Press, e.Time);
        }
        else
        {
            input.QueuePointer(e.Press, e.Time);
        }
    }
}
