using Tidewire.Platform.Hosting;

namespace Tidewire.Platform;

/// <summary>The window a backend draws into: the size the game sees, the display's modes, and resolution changes.</summary>
public interface IDisplay
{
    /// <summary>The size the game draws at (in full screen the size asked for, stretched over the monitor).</summary>
    int Width { get; }

    int Height { get; }

    bool FullScreen { get; }

    /// <summary>Modes the display supports, largest last.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>The display's own size (desktop size).</summary>
    Resolution NativeResolution { get; }

    /// <summary>Carries out a resolution change the game asked for.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}
