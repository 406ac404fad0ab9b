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
    readonly Queue<(KeyCode Key, bool Press)> keyEvents = new();
    readonly Queue<bool> pointerEvents = new();
    readonly HashSet<KeyCode> carriedRelease = [];
    bool carriedPointerRelease;
    Vector2 pendingPointer;
    Vector2 pendingMotion;

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left, as game code expects.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer motion this frame, in the "Mouse X"/"Mouse Y" axis units.</summary>
    public Vector2 Motion { get; private set; }

    /// <summary>Typed characters this frame (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    string pendingText = "";

    public void QueueKey(KeyCode key, bool press) => keyEvents.Enqueue((key, press));

    public void QueuePointer(bool press) => pointerEvents.Enqueue(press);

    public void SetPointerPosition(Vector2 position) => pendingPointer = position;

    public void AddMotion(Vector2 delta) => pendingMotion += delta;

    public void QueueText(string text) => pendingText += text;

    /// <summary>Folds the queued events into this frame's state.</summary>
    public void BeginFrame()
    {
        down.Clear();
        up.Clear();
        foreach (var k in carriedRelease)
        {
            held.Remove(k);
            up.Add(k);
        }

        carriedRelease.Clear();
        while (keyEvents.Count > 0)
        {
            var (key, press) = keyEvents.Dequeue();
            if (press)
            {
                if (held.Add(key))
                {
                    down.Add(key);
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
            bool press = pointerEvents.Dequeue();
            if (press && !PointerHeld)
            {
                PointerHeld = true;
                PointerDown = true;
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
        TypedText = pendingText;
        pendingText = "";
    }

    public bool GetKey(KeyCode key) => held.Contains(key);

    public bool GetKeyDown(KeyCode key) => down.Contains(key);

    public bool GetKeyUp(KeyCode key) => up.Contains(key);

    public bool AnyKeyDown => down.Count > 0 || PointerDown;
}
