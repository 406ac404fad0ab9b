/*
 * Turns the command line of the play command into a DesktopOptions object whose initial values are
 * the defaults. Parse walks the arguments once, and options with a value fetch it through Value or
 * Int, which move the shared index past it. A repeated option overwrites the earlier one. Bad
 * input ends in an ArgumentException, so a caller gets either a complete set of options or none.
 * StoredQuality is not read from the arguments; it is left for the caller to set.
 */
using System.Globalization;

namespace Tidewire.Platform.Desktop.Hosting;

/// <summary>Options of <c>tidewire play</c>.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand, so defaults and ranges quoted here must be changed along with the property
    /// initialisers and the limits in Parse.
    /// </summary>
    public const string Usage = """
        usage: tidewire play [options]
          --width W                   window width (default 1280)
          --height H                  window height (default 720)
          --fullscreen                start in full screen
          --quality 0..6              graphics quality for this run (not stored)
          --fps N                     frame-rate cap (default 60, 0 = none)
          --scene NAME|NUMBER|FILE    first scene (default: the first of the scene list)
          --demo                      the rendering demo scene instead of the game
          --screenshot-after FRAMES   take a screenshot at that frame
          --screenshot PATH           where it goes (default screenshot.png)
          --exit                      stop after the screenshot
          --frames N                  stop after N frames
        """;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool FullScreen { get; set; }

    /// <summary>
    /// Null means the option was not given, which keeps it apart from level 0, a valid choice.
    /// </summary>
    public int? Quality { get; set; }

    /// <summary>The quality level kept from an earlier run, if any (the window is opened to suit it).</summary>
    public int? StoredQuality { get; set; }

    public int TargetFps { get; set; } = 60;

    public string? Scene { get; set; }

    public bool Demo { get; set; }

    public int? ScreenshotAfter { get; set; }

    public string ScreenshotPath { get; set; } = "screenshot.png";

    public bool ExitAfterScreenshot { get; set; }

    public int? MaxFrames { get; set; }

    /// <summary>Reads the options after "play"; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // For "--width 800 --demo", Int leaves i on "800" and the loop's own step then reaches
        // "--demo".
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--width":
                    o.Width = Int(args, ref i, 1, 16384);
                    break;
                case "--height":
                    o.Height = Int(args, ref i, 1, 16384);
                    break;
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--quality":
                    o.Quality = Int(args, ref i, 0, 6);
                    break;
                case "--fps":
                    o.TargetFps = Int(args, ref i, 0, 1000);
                    break;
                case "--scene":
                    o.Scene = Value(args, ref i);
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--screenshot-after":
                    o.ScreenshotAfter = Int(args, ref i, 1, int.MaxValue);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i);
                    break;
                case "--exit":
                    o.ExitAfterScreenshot = true;
                    break;
                case "--frames":
                    o.MaxFrames = Int(args, ref i, 1, int.MaxValue);
                    break;
                default:
                    // Names must match exactly, case included, so "--Width", "--width=800" and a
                    // stray value all end here.
                    throw new ArgumentException($"unknown option '{a}'");
            }
        }

        // Checked after the loop so that the two options may come in either order.
        if (o.ExitAfterScreenshot && o.ScreenshotAfter is null)
        {
            throw new ArgumentException("--exit needs --screenshot-after FRAMES");
        }

        return o;
    }

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        // Steps first, then reads, leaving i on the value so that Parse does not take it for an
        // option.
        return args[++i];
    }

    static int Int(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        // Read before Value moves i, since args[i] is the value afterwards and the message needs
        // the option's name.
        string name = args[i];
        string v = Value(args, ref i);
        // Both limits are allowed: quality 6 passes, 7 fails. A number too big for an int fails to
        // parse and gets the same message.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not '{v}'");
        }

        return n;
    }
}
