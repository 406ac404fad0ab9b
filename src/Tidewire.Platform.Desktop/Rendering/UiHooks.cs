using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// Where the interface painter plugs into the frame. The renderer calls
/// <see cref="DrawCanvases"/> after the 3D scene (retained canvases) and
/// <see cref="DrawImmediate"/> in Present after OnGUI, both with the engine and
/// the game's screen size in pixels, in raylib's 2D mode (origin top-left).
/// </summary>
public static class UiHooks
{
    public static Action<Engine, int, int>? DrawCanvases { get; set; }

    public static Action<Engine, int, int>? DrawImmediate { get; set; }
}
