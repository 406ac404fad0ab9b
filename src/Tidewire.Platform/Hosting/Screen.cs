namespace Tidewire.Platform.Hosting;

/// <summary>A screen mode: width, height and refresh rate.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60);

/// <summary>
/// The window's size and modes. A host with a window reports its size and
/// carries out resolution changes; headless it is a fixed 1280×720.
/// </summary>
public static class Screen
{
    [ThreadStatic]
    static ScreenState? state;

    static ScreenState S => state ??= new ScreenState();

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static bool FullScreen => S.FullScreen;

    /// <summary>Modes the display supports, largest last.</summary>
    public static IReadOnlyList<Resolution> Resolutions => S.Resolutions;

    /// <summary>The display's own size (desktop size), for "native resolution" choices.</summary>
    public static Resolution CurrentResolution => S.Native;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"resolution {width}x{height} is not positive");
        }

        if (S.Apply is { } apply)
        {
            apply(width, height, fullScreen);
        }
        else
        {
            Report(width, height, fullScreen);
        }
    }

    /// <summary>Hosts call this with the window's real size.</summary>
    public static void Report(int width, int height, bool fullScreen)
    {
        S.Width = width;
        S.Height = height;
        S.FullScreen = fullScreen;
    }

    /// <summary>Hosts install how a resolution change is carried out and which modes exist.</summary>
    public static void Configure(Action<int, int, bool>? apply, IReadOnlyList<Resolution> resolutions, Resolution native)
    {
        S.Apply = apply;
        S.Resolutions = resolutions;
        S.Native = native;
    }

    sealed class ScreenState
    {
        public int Width = 1280;
        public int Height = 720;
        public bool FullScreen;
        public Action<int, int, bool>? Apply;
        public IReadOnlyList<Resolution> Resolutions = [new(1280, 720), new(1920, 1080)];
        public Resolution Native = new(1920, 1080);
    }
}
