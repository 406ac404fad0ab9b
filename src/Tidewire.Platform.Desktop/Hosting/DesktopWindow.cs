using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>
/// The game window: opening it, its size and full-screen state, and what the
/// game sees of them through <see cref="Screen"/> (the window is the backend's
/// <see cref="IDisplay"/>). In full screen the window
/// covers the monitor and the game runs at the resolution it asked for: the
/// picture is drawn at that size and stretched over the monitor.
/// </summary>
public sealed class DesktopWindow : IDisplay, IDisposable
{
    public const string Title = "Tidewire";

    static readonly (int W, int H)[] CommonModes =
    [
        (640, 360), (800, 600), (854, 480), (1024, 768), (1280, 720), (1280, 800), (1366, 768),
        (1440, 900), (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (3840, 2160),
    ];

    (int W, int H)? fullScreenSize;
    (int W, int H) windowedSize;
    bool open;

    /// <summary>
    /// Opens the window; throws when there is no display (checked first: raylib would end the process).
    /// <paramref name="multisampled"/> asks for a multisampled window: smoother interface edges, but
    /// on a software renderer every frame of it costs several times as much to clear, draw and show.
    /// </summary>
    public DesktopWindow(int width, int height, bool fullScreen, bool resizable = true, bool multisampled = true)
    {
        if (!DisplayCheck.HasDisplay)
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }

        NativeHeap.Tune();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vertical sync: the host paces frames and reads input while it waits; a swap that waited
        // for the screen would hold the thread where no input can be read, and short taps would be lost.
        var flags = multisampled ? ConfigFlags.Msaa4xHint : 0;
        if (resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        windowedSize = (width, height);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        Multisampled = multisampled;
        if (multisampled && !Raylib.IsWindowReady())
        {
            // Some displays (virtual ones among them) have no multisampled modes.
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, Title);
            Multisampled = false;
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (see the log above)");
        }

        open = true;

        // Escape is the game's key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Resolutions = ListResolutions();
        if (fullScreen)
        {
            SetResolution(width, height, true);
        }
    }

    /// <summary>Samples of a multisampled window.</summary>
    public const int WindowSamples = 4;

    /// <summary>
    /// Whether a level is drawn into a multisampled window: only when it asks for as many samples as the
    /// window has. A level with fewer anti-aliases off screen at its own count instead; the window's 4x
    /// colour and depth would cost about 30 MB at 1280x720 for samples the level does not want.
    /// </summary>
    public static bool WantsMultisampledWindow(QualityLevel level) => level.AntiAliasing >= WindowSamples;

    /// <summary>The window was made with multisampling (anti-aliasing straight to the window works).</summary>
    public bool Multisampled { get; }

    /// <summary>The window's own size in pixels.</summary>
    public static int WindowWidth => Raylib.GetRenderWidth();

    public static int WindowHeight => Raylib.GetRenderHeight();

    /// <summary>The size the game sees and draws at.</summary>
    public int Width => fullScreenSize?.W ?? WindowWidth;

    public int Height => fullScreenSize?.H ?? WindowHeight;

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Full screen as the game sees it: drawing at the size it asked for, over the whole monitor.</summary>
    public bool FullScreen => fullScreenSize is not null;

    /// <summary>The modes listed when the window opened.</summary>
    public IReadOnlyList<Resolution> Resolutions { get; }

    Resolution IDisplay.NativeResolution => NativeResolution();

    public static Resolution NativeResolution()
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m);
        int h = Raylib.GetMonitorHeight(m);
        int hz = Raylib.GetMonitorRefreshRate(m);
        return new Resolution(w > 0 ? w : 1280, h > 0 ? h : 720, hz > 0 ? hz : 60);
    }

    /// <summary>Common modes that fit the monitor, and the monitor's own size, smallest first.</summary>
    public static IReadOnlyList<Resolution> ListResolutions()
    {
        var native = NativeResolution();
        var list = new List<Resolution>();
        foreach (var (w, h) in CommonModes)
        {
            if (w <= native.Width && h <= native.Height && (w, h) != (native.Width, native.Height))
            {
                list.Add(new Resolution(w, h, native.RefreshRate));
            }
        }

        list.Add(native);
        return list;
    }

    /// <summary>Carries out a resolution change the game asked for.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (fullScreen)
        {
            if (!IsFullScreen)
            {
                // Kept for the way back (in screen units, as the window library sizes windows).
                windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.ToggleBorderlessWindowed();
            }

            fullScreenSize = (width, height);
        }
        else
        {
            if (IsFullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            fullScreenSize = null;
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>F11 and Alt+Return: full screen at the monitor's size, or back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        if (IsFullScreen)
        {
            SetResolution(windowedSize.W, windowedSize.H, false);
        }
        else
        {
            var native = NativeResolution();
            SetResolution(native.Width, native.Height, true);
        }
    }

    /// <summary>Once a frame: the focus to the engine (the engine reads the size itself).</summary>
    public static void Update(Engine engine)
    {
        // The engine passes on changes only, so an engine that started while the window was in the background hears it too.
        engine.SetFocus(Raylib.IsWindowFocused());
    }

    /// <summary>Window pixels (origin top-left) to game pixels (origin bottom-left).</summary>
    public Vector2 ToGame(Vector2 window)
    {
        float sx = (float)Width / Math.Max(1, WindowWidth);
        float sy = (float)Height / Math.Max(1, WindowHeight);
        return new Vector2(window.X * sx, Height - (window.Y * sy));
    }

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
            Rendering.GpuTextureGarbage.ContextClosed();
        }
    }
}
