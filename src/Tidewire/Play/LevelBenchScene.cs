using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Simulation;

namespace Tidewire.Play;

/// <summary>A level played by autoplay to its busiest moment, for the renderer benchmark.</summary>
public static class LevelBenchScene
{
    const double Step = 1.0 / 60.0;

    /// <summary>The song second at which the camera sees the most meshes, found in a headless run of the level.</summary>
    public static double BusiestMoment(string content, string scene)
    {
        var engine = GameSetup.CreateEngine(content);
        engine.Prefs = PreferenceStore.InMemory();
        Screen.Report(1280, 720, false);
        Autoplay.FollowSceneChanges(engine);
        GameSetup.LoadFirstScene(engine, scene);
        var host = new HeadlessHost(engine, Step);
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        double best = 1;
        int most = -1;
        for (int frame = 0; frame < 60 * 600 && line is not null && !line.Win; frame++)
        {
            host.Step();
            if (frame % 30 == 0 && Camera.Main is { } camera && line.start_audio is { } song)
            {
                int seen = Visible(engine.RenderWorld, camera);
                if (seen > most)
                {
                    (most, best) = (seen, song.Time);
                }
            }
        }

        return best;
    }

    /// <summary>Meshes whose centre is in front of the camera and inside its picture.</summary>
    static int Visible(RenderWorld world, Camera camera)
    {
        int n = 0;
        foreach (var r in world.Renderers)
        {
            var v = camera.WorldToViewportPoint(r.Transform.Position);
            if (r.Enabled && v.Z > 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Loads the level into an engine drawing through <paramref name="renderer"/> and plays it to song second <paramref name="at"/>.</summary>
    public static Engine PlayTo(string content, string scene, double at, DesktopWindow window, DesktopRenderer renderer)
    {
        var engine = GameSetup.CreateEngine(content, new DesktopBackend(window, renderer));
        engine.Prefs = PreferenceStore.InMemory();
        Autoplay.FollowSceneChanges(engine);
        GameSetup.LoadFirstScene(engine, scene);
        var host = new HeadlessHost(engine, Step);
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        for (int frame = 0; frame < 60 * 600 && (line?.start_audio?.Time ?? at) < at; frame++)
        {
            host.Step();
        }

        return engine;
    }
}
