using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Input;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// Moves what raylib saw into the engine's input queue, stamped with when it was read.
/// The host reads it every millisecond or so while waiting for the next frame, because
/// raylib keeps only the pointer button's last state: a tap shorter than the time between
/// two reads would vanish. Key presses come from raylib's press queue, so two presses
/// between reads are both kept; releases are seen by polling the keys held. The primary pointer is
/// the left mouse button (raylib reports a touch as that button too). Pointer
/// motion for the "Mouse X"/"Mouse Y" axes is the mouse movement in game pixels
/// divided by 10, y up.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Game pixels of pointer movement per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public const float PixelsPerAxisUnit = 10f;

    static readonly Dictionary<KeyboardKey, KeyCode> Keys = BuildKeys();

    readonly HashSet<KeyboardKey> held = [];
    readonly List<KeyboardKey> released = [];
    Vector2? lastPointer;

    /// <summary>Raised for F11 and Alt+Return (the window toggles full screen); the keys still reach the game.</summary>
    public event Action? FullScreenToggleRequested;

    /// <summary>
    /// Reads what <paramref name="raw"/> holds since it last gathered events; <paramref name="toGame"/> turns window
    /// pixels into game pixels, and <paramref name="time"/> (on the engine's real-time line) stamps every key and
    /// pointer event read. Called many times a frame, it must see each press once: it reads the library's queues empty.
    /// </summary>
    internal void Poll(InputState input, IRawInput raw, Func<Vector2, Vector2> toGame, double? time = null)
    {
        bool alt = raw.IsKeyDown(KeyboardKey.LeftAlt) || raw.IsKeyDown(KeyboardKey.RightAlt);
        KeyboardKey key;
        while ((key = raw.NextKeyPressed()) != KeyboardKey.Null)
        {
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullScreenToggleRequested?.Invoke();
            }

            if (Keys.TryGetValue(key, out var code))
            {
                input.QueueKey(code, true, time);
                held.Add(key);
            }
        }

        released.Clear();
        foreach (var k in held)
        {
            if (!raw.IsKeyDown(k))
            {
                released.Add(k);
            }
        }

        foreach (var k in released)
        {
            input.QueueKey(Keys[k], false, time);
            held.Remove(k);
        }

        int ch;
        while ((ch = raw.NextCharPressed()) != 0)
        {
            input.QueueText(char.ConvertFromUtf32(ch));
        }

        if (raw.PointerPressed)
        {
            input.QueuePointer(true, time);
        }

        if (raw.PointerReleased)
        {
            input.QueuePointer(false, time);
        }

        var pointer = toGame(raw.PointerPosition);
        // Only a mouse that moved says where the pointer is: a scripted tap's position stands until then.
        if (lastPointer != pointer)
        {
            input.SetPointerPosition(pointer);
        }

        if (lastPointer is { } last)
        {
            input.AddMotion((pointer - last) / PixelsPerAxisUnit);
        }

        lastPointer = pointer;
        input.AddScroll(raw.Wheel);
    }

    static Dictionary<KeyboardKey, KeyCode> BuildKeys()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.KpEnter] = KeyCode.Return,
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Tab] = KeyCode.Tab,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl,
            [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt,
            [KeyboardKey.RightAlt] = KeyCode.RightAlt,
        };
        for (int i = 0; i < 12; i++)
        {
            map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        }

        for (int i = 0; i < 26; i++)
        {
            map[KeyboardKey.A + i] = KeyCode.A + i;
        }

        for (int i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
        }

        return map;
    }
}
