using System.Numerics;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Input;

/// <summary>The running engine's input, the way game code reads it. Button 0 is the primary pointer (mouse or touch).</summary>
public static class Input
{
    static InputState S => Engine.Require().Input;

    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;

    /// <summary>
    /// When the press behind <see cref="GetMouseButtonDown"/> happened, on the real-time timeline
    /// (<see cref="Time.RealtimeSinceStartup"/>); the frame's start when the host gave no time.
    /// </summary>
    public static double GetMouseButtonDownTime(int button) => button == 0 ? S.PointerDownTime : Engine.Require().Clock.FrameStartRealtime;

    public static Vector3 MousePosition => new(S.PointerPosition, 0f);

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>When the press behind <see cref="GetKeyDown"/> happened (see <see cref="GetMouseButtonDownTime"/>); null without one this frame.</summary>
    public static double? GetKeyDownTime(KeyCode key) => S.GetKeyDownTime(key);

    public static bool AnyKeyDown => S.AnyKeyDown;

    /// <summary>This frame's mouse wheel movement in notches; y is positive when scrolled up.</summary>
    public static Vector2 MouseScrollDelta => S.ScrollDelta;

    /// <summary>"Mouse X" and "Mouse Y" give this frame's pointer motion; other names read 0.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => S.Motion.X,
        "Mouse Y" => S.Motion.Y,
        _ => 0f,
    };
}
