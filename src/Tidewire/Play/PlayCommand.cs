using Tidewire.Boot;
using Tidewire.Platform.Desktop.Demo;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Storage;
using Tidewire.Platform.Timing;

namespace Tidewire.Play;

/// <summary><c>tidewire play</c>: the game in a window.</summary>
public static class PlayCommand
{
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"tidewire play: {ex.Message}\n{DesktopOptions.Usage}");
            return 2;
        }

        return DesktopPlayer.Run(options, engine => LoadFirstScene(engine, options), () => GameSetup.CreateEngine());
    }

    static void LoadFirstScene(Engine engine, DesktopOptions options)
    {
        engine.Prefs = PreferenceStore.OpenDefault();
        if (options.Demo)
        {
            DemoScene.Build();
            return;
        }

        var scenes = engine.Scenes;
        string s = options.Scene ?? "0";
        var op = File.Exists(s) ? scenes.LoadSceneFromFile(s)
            : int.TryParse(s, out int number) ? scenes.LoadScene(number)
            : scenes.LoadScene(s);
        scenes.ProcessPendingSwitch();
        if (op.Error is not null)
        {
            throw op.Error;
        }
    }
}
