namespace Tidewire.Platform.Hosting;

/// <summary>The size one engine's game sees (<see cref="Engine.ScreenSize"/>).</summary>
sealed class ScreenState
{
    internal const int DefaultWidth = 1280;
    internal const int DefaultHeight = 720;

    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    public bool FullScreen;

    /// <summary>The display's own size as a headless test reports it (none: the headless default).</summary>
    public Resolution? Native;

    public void ReadFrom(IDisplay display)
    {
        Width = display.Width;
        Height = display.Height;
        FullScreen = display.FullScreen;
    }
}
