using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;

namespace Tidewire.Desktop.Tests;

/// <summary>
/// The window library's input as raylib keeps it, on a clock the test runs: timed key and button
/// changes are taken in only when events are gathered, a button change is news until the next
/// gathering, and the key press queue starts empty at each gathering.
/// </summary>
sealed class GatheringRawInput(Func<double> now) : IRawInput
{
    readonly List<(double At, KeyboardKey Key, bool Down)> pending = [];
    readonly Queue<KeyboardKey> presses = new();
    readonly HashSet<KeyboardKey> down = [];
    bool button;
    bool buttonBefore;

    /// <summary>Stands for the pointer button in <see cref="Change"/>.</summary>
    public const KeyboardKey Pointer = KeyboardKey.Null;

    public int Gatherings { get; private set; }

    /// <summary>A key (or <see cref="Pointer"/>) goes down or up at <paramref name="at"/> seconds on the test's clock.</summary>
    public void Change(double at, KeyboardKey key, bool isDown)
    {
        pending.Add((at, key, isDown));
        pending.Sort((a, b) => a.At.CompareTo(b.At));
    }

    public void Tap(double at, double length, KeyboardKey key = Pointer)
    {
        Change(at, key, true);
        Change(at + length, key, false);
    }

    public void PollEvents()
    {
        Gatherings++;
        buttonBefore = button;
        presses.Clear();
        double t = now();
        while (pending.Count > 0 && pending[0].At <= t)
        {
            var (_, key, isDown) = pending[0];
            pending.RemoveAt(0);
            if (key == Pointer)
            {
                button = isDown;
            }
            else if (isDown)
            {
                presses.Enqueue(key);
                down.Add(key);
            }
            else
            {
                down.Remove(key);
            }
        }
    }

    public KeyboardKey NextKeyPressed() => presses.Count > 0 ? presses.Dequeue() : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);

    public int NextCharPressed() => 0;

    public bool PointerPressed => button && !buttonBefore;

    public bool PointerReleased => !button && buttonBefore;

    public Vector2 PointerPosition => new(640, 360);
}
