namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>Whether a window can be opened: raylib ends the process if there is no display to open it on.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "tidewire: no display (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open.\n" +
        "  Run a scene headless with:   tidewire simulate SCENE\n" +
        "  Or use a virtual screen:     xvfb-run -a -s \"-screen 0 1280x720x24\" tidewire play";

    /// <summary>The exit code of <c>play</c> without a display.</summary>
    public const int NoDisplayExitCode = 3;
}
