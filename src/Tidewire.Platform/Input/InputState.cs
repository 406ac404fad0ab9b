using System.Numerics;

namespace Tidewire.Platform.Input;

/// <summary>
/// What the player did, frame by frame. Hosts queue events as they arrive; the
/// frame's first step folds them in, so a press and release between two frames
/// still counts as a press in the next frame and a release in the one after.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> held = [];
    readonly HashSet<KeyCode> down = [];
    readonly HashSet<KeyCode> up = [];
    readonly Queue<(KeyCode Key, bool Press, double? Time)> keyEvents = new();
    readonly Queue<(bool Press, double? Time)> pointerEvents = new();
    readonly Dictionary<KeyCode, double> downTimes = [];
    readonly HashSet<KeyCode> carriedRelease = [];
    bool carriedPointerRelease;
    Vector2 pendingPointer;
    Vector2 pendingMotion;
    Vector2 pendingScroll;

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>
    /// When the press behind <see cref="PointerDown"/> happened, on the engine's
    /// <see cref="Timing.Clock.RealtimeSinceStartup"/> timeline; the frame's start
    /// (<see cref="Timing.Clock.FrameStartRealtime"/>) for a press queued without a time.
    /// </summary>
    public double PointerDownTime { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left, as game code expects.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer motion this frame, in the "Mouse X"/"Mouse Y" axis units.</summary>
    public Vector2 Motion { get; private set; }

    /// <summary>Mouse wheel movement this frame, in notches; positive y scrolls up (away from the player).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Typed characters this frame (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    string pendingText = "";

    /// <summary>
    /// Queues a key event for the next frame. <paramref name="time"/> is when it happened, on the
    /// engine's <see cref="Timing.Clock.RealtimeSinceStartup"/> timeline (the next step covers the
    /// real seconds from its <see cref="Timing.Clock.FrameStartRealtime"/> to its end); null stamps
    /// it with the start of the frame that reads it.
    /// </summary>
    public void QueueKey(KeyCode key, bool press, double? time = null) => keyEvents.Enqueue((key, press, time));

    /// <summary>Queues a press or release of the primary pointer; <paramref name="time"/> as for <see cref="QueueKey"/>.</summary>
    public void QueuePointer(bool press, double? time = null) => pointerEvents.Enqueue((press, time));

    public void SetPointerPosition(Vector2 position) => pendingPointer = position;

    public void AddMotion(Vector2 delta) => pendingMotion += delta;

    public void AddScroll(Vector2 notches) => pendingScroll += notches;

    public void QueueText(string text) => pendingText += text;

    /// <summary>Folds the queued events into this frame's state; <paramref name="frameStart"/> stamps untimed events.</summary>
    public void BeginFrame(double frameStart = 0)
    {
        down.Clear();
        downTimes.Clear();
        up.Clear();
        foreach (var k in carriedRelease)
        {
            held.Remove(k);
            up.Add(k);
        }

        carriedRelease.Clear();
        while (keyEvents.Count > 0)
        {
            var (key, press, time) = keyEvents.Dequeue();
            if (press)
            {
                if (held.Add(key))
                {
                    down.Add(key);
                    downTimes[key] = time ?? frameStart;
                }
            }
            else if (down.Contains(key))
            {
                // Pressed and released within one frame: report the release next frame.
                carriedRelease.Add(key);
            }
            else if (held.Remove(key))
            {
                up.Add(key);
            }
        }

        PointerDown = false;
        PointerUp = false;
        if (carriedPointerRelease)
        {
            PointerHeld = false;
            PointerUp = true;
            carriedPointerRelease = false;
        }

        while (pointerEvents.Count > 0)
        {
            var (press, time) = pointerEvents.Dequeue();
            if (press && !PointerHeld)
            {
                PointerHeld = true;
                PointerDown = true;
                PointerDownTime = time ?? frameStart;
            }
            else if (!press && PointerHeld)
            {
                if (PointerDown)
                {
                    carriedPointerRelease = true;
                }
                else
                {
                    PointerHeld = false;
                    PointerUp = true;
                }
            }
        }

        PointerPosition = pendingPointer;
        Motion = pendingMotion;
        pendingMotion = Vector2.Zero;
        ScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
        TypedText = pendingText;
        pendingText = "";
    }

    public bool GetKey(KeyCode key) => held.Contains(key);

    public bool GetKeyDown(KeyCode key) => down.Contains(key);

    public bool GetKeyUp(KeyCode key) => up.Contains(key);

    /// <summary>When the press behind <see cref="GetKeyDown"/> happened (see <see cref="PointerDownTime"/>); null when the key went down in no event this frame.</summary>
    public double? GetKeyDownTime(KeyCode key) => downTimes.TryGetValue(key, out double t) ? t : null;

    public bool AnyKeyDown => down.Count > 0 || PointerDown;
}
