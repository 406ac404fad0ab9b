using System.Numerics;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.UI;

public enum GuiCommandKind
{
    Label,
    Box,
    Button,
}

/// <summary>
/// One immediate-mode control asked for this frame, as the painter draws it. The rect is in
/// screen pixels with the origin at the TOP-left; <see cref="Tint"/> is <see cref="GUI.Color"/> at the call.
/// </summary>
public sealed record GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, GUIStyle Style, Color Tint, bool Hover, bool Pressed);

/// <summary>
/// Immediate-mode drawing from OnGUI: each call records a command for this frame (the desktop
/// draws them over everything when the frame is shown; headless they are only kept for
/// inspection). Rects are screen pixels, origin top-left. <see cref="Button(Rect, string)"/> is
/// true in the frame the pointer is released over the button it was pressed on.
/// </summary>
public static class GUI
{
    /// <summary>Tint multiplied into everything drawn after it is set (reset to white each frame).</summary>
    public static Color Color
    {
        get => Current.Tint;
        set => Current.Tint = value;
    }

    /// <summary>The running engine's styles for the controls drawn without one.</summary>
    public static GUISkin Skin
    {
        get => Engine.Require().Gui.Skin;
        set => Engine.Require().Gui.Skin = value ?? new GUISkin();
    }

    public static void Label(Rect rect, string text) => Label(rect, text, Skin.Label);

    public static void Label(Rect rect, string text, GUIStyle style) => Add(GuiCommandKind.Label, rect, text, style, false, false);

    public static void Box(Rect rect, string text) => Box(rect, text, Skin.Box);

    public static void Box(Rect rect, string text, GUIStyle style) => Add(GuiCommandKind.Box, rect, text, style, false, false);

    public static bool Button(Rect rect, string text) => Button(rect, text, Skin.Button);

    public static bool Button(Rect rect, string text, GUIStyle style)
    {
        var engine = Engine.Require();
        var s = Current;
        var input = engine.Input;
        var p = input.PointerPosition;
        var point = new Vector2(p.X, Screen.Height - p.Y);
        bool over = rect.Contains(point);
        if (input.PointerDown && over && s.PressFrame != engine.Clock.FrameCount)
        {
            s.Pressed = rect;
            s.PressFrame = engine.Clock.FrameCount;
        }

        bool held = s.Pressed == rect && input.PointerHeld;
        bool clicked = false;
        if (input.PointerUp && s.Pressed == rect && s.ReleaseFrame != engine.Clock.FrameCount)
        {
            s.ReleaseFrame = engine.Clock.FrameCount;
            s.Pressed = null;
            clicked = over;
        }

        Add(GuiCommandKind.Button, rect, text, style, over, held);
        return clicked;
    }

    /// <summary>The controls asked for in the engine's current frame.</summary>
    public static IReadOnlyList<GuiCommand> Commands(Engine engine)
    {
        var s = engine.Gui;
        return s.Frame == engine.Clock.FrameCount ? s.Commands : [];
    }

    static GuiState Current
    {
        get
        {
            var engine = Engine.Require();
            var s = engine.Gui;
            if (s.Frame != engine.Clock.FrameCount)
            {
                s.Frame = engine.Clock.FrameCount;
                s.Commands.Clear();
                s.Tint = Color.White;
                if (s.Pressed is not null && !engine.Input.PointerHeld && !engine.Input.PointerUp)
                {
                    s.Pressed = null;
                }
            }

            return s;
        }
    }

    static void Add(GuiCommandKind kind, Rect rect, string text, GUIStyle style, bool hover, bool pressed)
    {
        var s = Current;
        s.Commands.Add(new GuiCommand(kind, rect, text ?? "", new GUIStyle(style), s.Tint, hover, pressed));
    }
}
