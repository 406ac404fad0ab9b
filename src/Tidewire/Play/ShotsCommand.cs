/*
 * Makes the menu's level pictures by letting each level play itself in a real window until a fixed
 * song time. One window and one renderer serve all levels, while each level gets a new engine and
 * host, so no game state carries over. For each level the order is load, step to the moment,
 * capture, then write the stamp computed from the level's source text. Files are named by menu
 * position, whereas the level itself is looked up by its index in the scene list.
 */
using Tidewire.Game.Level;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Commands;
using Tidewire.Runner.MenuGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Play;

/// <summary>
/// <c>tidewire shots</c>: the carousel's pictures, shot in the window from each level playing itself,
/// without its UI, into the content folder beside their stamps.
/// </summary>
public static class ShotsCommand
{
    public const string Usage = """
        usage: tidewire shots [options]
          --content DIR    the content folder to write into (default: content/ beside the program)
          --help           this text
        """;

    // The carousel picture's own size on the 1920x1080 menu.
    const int Width = 896;
    /// <summary>
    /// 896 by 504 has the 16:9 shape of the 1920x1080 menu; change both numbers together or the
    /// picture no longer fits its place.
    /// </summary>
    const int Height = 504;

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        string content;
        try
        {
            content = CommandLine.ContentFolderOption(args);
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("shots", ex.Message);
        }

        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }

        content = Path.GetFullPath(content);
        Log.ConsoleLevel = LogLevel.Error;
        using var window = new DesktopWindow(Width, Height, fullScreen: false, resizable: false);
        using var renderer = new DesktopRenderer(window);
        // This engine has no window backend and serves only to read the scene list.
        var list = GameSetup.CreateEngine(content).Scenes.List;
        foreach (var (position, scene) in MenuPictures.Shootable(list))
        {
            var engine = GameSetup.CreateEngine(content, new DesktopBackend(window, renderer));
            // Preferences held in memory keep the player's stored ones out of the pictures and
            // leave them unchanged by these runs.
            engine.Prefs = PreferenceStore.InMemory();
            var host = new DesktopHost(engine, window);
            Autoplay.FollowSceneChanges(engine);
            GameSetup.LoadFirstScene(engine, scene.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Without a line or its song the time counts as ShotAt and the loop ends at once. The
            // stopwatch measures real time, so a song that never gets there holds up the run for
            // 60 seconds at most, and the picture is then taken of whatever is showing.
            while ((line?.start_audio?.Time ?? MenuPictures.ShotAt) < MenuPictures.ShotAt && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                host.Step();
            }

            string picture = Path.Combine(content, MenuPictures.PictureFile(position));
            ScreenCapture.CaptureScreenshot(picture, includeUi: false);
            // The capture is requested first and this step runs one more frame for it, before the
            // loop goes on to another engine.
            host.Step();
            var assets = engine.Scenes.Assets;
            string source = assets.ReadText(MenuPictures.SourceOf(assets, list.Entries[scene].Path));
            File.WriteAllText(Path.Combine(content, MenuPictures.StampFile(position)), MenuPictures.Stamp(source) + "\n");
            Console.WriteLine($"shots: {list.Entries[scene].Name} -> {picture}");
        }

        return 0;
    }
}
