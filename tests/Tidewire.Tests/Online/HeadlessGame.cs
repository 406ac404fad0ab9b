using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.Tests.Online;

/// <summary>
/// One start of the shipped game, headless at 60 frames a second, talking to a studio server: its
/// preferences and data folder are handed in, so a later start finds what an earlier one left.
/// Requests take real time, so waits run frames until the game has what it waited for.
/// </summary>
sealed class HeadlessGame
{
    public const double Dt = 1.0 / 60.0;

    public HeadlessGame(string server, PreferenceStore prefs, string dataFolder, string version, string accessKey, string scene = "Startup")
    {
        Engine = GameSetup.CreateEngine();
        Engine.Prefs = prefs;
        Engine.Scenes.LoadsInBackground = false;
        Engine.Scenes.SceneLoaded += s => Visited.Add(s.Name);
        Engine.LogReceived += e =>
        {
            lock (Lines)
            {
                Lines.Add(e);
            }
        };
        Host = new HeadlessHost(Engine, Dt);
        Engine.MakeCurrent();
        Application.Settings = new AppSettings { WebServer = server, ApiServer = server, IpEchoService = AppSettings.Url(server, "/ip"), AccessKey = accessKey };
        Application.Version = version;
        PersistentData.Path = dataFolder;
        GameSetup.LoadFirstScene(Engine, scene);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public List<string> Visited { get; } = [];

    public List<LogEntry> Lines { get; } = [];

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (Lines)
            {
                return [.. Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Message)];
            }
        }
    }

    public IReadOnlyList<string> Infos
    {
        get
        {
            lock (Lines)
            {
                return [.. Lines.Where(l => l.Level == LogLevel.Log).Select(l => l.Message)];
            }
        }
    }

    public string Scene => Engine.Scenes.ActiveScene.Name;

    public void Frames(int n)
    {
        Engine.MakeCurrent();
        Host.RunFrames(n);
    }

    public void Seconds(double s)
    {
        Engine.MakeCurrent();
        Host.RunSeconds(s);
    }

    public void Tap(KeyCode key)
    {
        Engine.Input.QueueKey(key, true);
        Engine.Input.QueueKey(key, false);
        Frames(1);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, or fails after a generous bound of real and game time.</summary>
    public void Until(Func<bool> done, string what, double gameSeconds = 30)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        for (int frame = 0; !done(); frame++)
        {
            if (DateTime.UtcNow > limit || frame > gameSeconds / Dt)
            {
                Assert.Fail($"{what} did not happen (scene {Scene}, errors: {string.Join("; ", Errors)})");
            }

            Frames(1);
            if (frame % 8 == 0)
            {
                // Lets an answer on its way arrive without running the game far ahead of it.
                Thread.Sleep(1);
            }
        }
    }

    public T Find<T>()
        where T : Component =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");
}
