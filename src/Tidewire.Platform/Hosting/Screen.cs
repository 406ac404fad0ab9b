namespace Tidewire.Platform.Hosting;

/// <summary>A screen mode: width, height and refresh rate.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60);

/// <summary>
/// The running engine's screen: its size and modes. In the window they are the backend's
/// display (read at the start of every frame, and after a change); headless the screen is a
/// fixed 1280×720 that tests may report other sizes for.
/// </summary>
public static class Screen
{
    static readonly IReadOnlyList<Resolution> HeadlessModes = [new(1280, 720), new(1920, 1080)];
    static readonly Resolution HeadlessNative = new(1920, 1080);

    public static int Width => Engine.Current?.ScreenSize.Width ?? ScreenState.DefaultWidth;

    public static int Height => Engine.Current?.ScreenSize.Height ?? ScreenState.DefaultHeight;

    public static bool FullScreen => Engine.Current?.ScreenSize.FullScreen ?? false;

    /// <summary>Modes the display supports, largest last.</summary>
    public static IReadOnlyList<Resolution> Resolutions => Display?.Resolutions ?? HeadlessModes;

    /// <summary>The display's own size (desktop size), for "native resolution" choices.</summary>
    public static Resolution CurrentResolution => Display?.NativeResolution ?? Engine.Current?.ScreenSize.Native ?? HeadlessNative;

    static IDisplay? Display => Engine.Current?.Backend.Display;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"resolution {width}x{height} is not positive");
        }

        var engine = Engine.Require();
        if (engine.Backend.Display is { } display)
        {
            display.SetResolution(width, height, fullScreen);
            engine.ScreenSize.ReadFrom(display);
        }
        else
        {
            Report(width, height, fullScreen);
        }
    }

    /// <summary>
    /// The scale the 3D picture is drawn at within the window (1: the window's size; 0.5: half resolution,
    /// stretched over it). The window and full screen stay as they are.
    /// </summary>
    public static float PictureScale
    {
        get => Engine.Current?.RenderWorld.PictureScale ?? 1f;
        set => Engine.Require().RenderWorld.PictureScale = value;
    }

    /// <summary>Sets the display's own size a headless engine reports (tests of other monitors).</summary>
    public static void ReportNative(int width, int height) => Engine.Require().ScreenSize.Native = new Resolution(width, height);

    /// <summary>Sets the size the running engine's game sees (headless tests of other screen sizes).</summary>
    public static void Report(int width, int height, bool fullScreen)
    {
        var s = Engine.Require().ScreenSize;
        s.Width = width;
        s.Height = height;
        s.FullScreen = fullScreen;
    }
}
