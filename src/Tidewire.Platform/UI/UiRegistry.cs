namespace Tidewire.Platform.UI;

/// <summary>The UI pieces one engine knows of (<see cref="Engine.Ui"/>): its enabled canvases and event systems, in the order they came.</summary>
sealed class UiRegistry
{
    public readonly List<Canvas> Canvases = [];
    public readonly List<EventSystem> EventSystems = [];
    public int LayoutFrame = -1;

    // The root canvases in order, kept for the layout pass and the draw walk so neither makes a list a frame.
    public readonly List<Canvas> LayoutOrder = [];
    public readonly List<Canvas> DrawOrder = [];

    public static UiRegistry? Current => Engine.Current?.Ui;
}
