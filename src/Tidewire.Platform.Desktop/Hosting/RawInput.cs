using System.Numerics;
using Raylib_cs;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// What the poll reads from the window library. The library also gathers events once a frame on
/// its own (when the frame is shown); <see cref="PollEvents"/> gathers them in between.
/// </summary>
interface IRawInput
{
    /// <summary>
    /// Takes in what the window system reported since the last gathering. The presses, characters and
    /// button changes read so far are forgotten, so read them all before gathering again.
    /// </summary>
    void PollEvents();

    /// <summary>The next key pressed since the last frame, in order; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next character typed (a Unicode code point), 0 when none is left.</summary>
    int NextCharPressed();

    bool PointerPressed { get; }

    bool PointerReleased { get; }

    /// <summary>The pointer in window pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Mouse wheel movement since the last frame, in notches; positive y is away from the player.</summary>
    Vector2 Wheel => Vector2.Zero;
}

/// <summary>raylib's keyboard queue, key states and left mouse button (a touch arrives as that button).</summary>
sealed class RaylibRawInput : IRawInput
{
    public static readonly RaylibRawInput Instance = new();

    public void PollEvents() => Raylib.PollInputEvents();

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public int NextCharPressed() => Raylib.GetCharPressed();

    public bool PointerPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);

    public bool PointerReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);

    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public Vector2 Wheel => Raylib.GetMouseWheelMoveV();
}
