namespace Tidewire.Platform.UI;

/// <summary>One engine's immediate-mode controls (<see cref="Engine.Gui"/>): this frame's commands and the button held down.</summary>
sealed class GuiState
{
    public long Frame = -1;
    public readonly List<GuiCommand> Commands = [];
    public Color Tint = Color.White;
    public Rect? Pressed;
    public long PressFrame = -1;
    public long ReleaseFrame = -1;
    public GUISkin Skin = new();
}
