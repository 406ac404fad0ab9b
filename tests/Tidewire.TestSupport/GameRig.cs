using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.TestSupport;

/// <summary>
/// The shipped game headless at 60 frames a second from one of its scenes, with a preference store of
/// the test's own: load a scene by name, press keys and run frames, read what the screens show and what
/// was logged.
/// </summary>
sealed class GameRig
{
    public const double Dt = 1.0 / 60.0;

    /// <param name="scene">The scene the game starts in.</param>
    /// <param name="prefs">The game's preferences; a fresh store in memory when none is given.</param>
    /// <param name="beforeFirstScene">
    /// Runs with this game's engine current just before the first scene loads: for what the game reads as
    /// it starts (the studio server's settings, the data folder).
    /// </param>
    public GameRig(string scene = "newBegin", PreferenceStore? prefs = null, Action? beforeFirstScene = null)
    {
        Engine = GameSetup.CreateEngine();
        Engine.Prefs = prefs ?? PreferenceStore.InMemory();
        // Frame-exact loads: a switch happens on the frame it is due, every run alike.
        Engine.Scenes.LoadsInBackground = false;
        Engine.Scenes.SceneLoaded += s => Visited.Add(s.Name);
        Engine.LogReceived += e =>
        {
            // The answers of real requests are logged from the threads that received them.
            lock (lines)
            {
                lines.Add(e);
            }
        };
        Host = new HeadlessHost(Engine, Dt);
        if (beforeFirstScene is not null)
        {
            Engine.MakeCurrent();
            beforeFirstScene();
        }

        GameSetup.LoadFirstScene(Engine, scene);
    }

    readonly List<LogEntry> lines = [];

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public List<string> Visited { get; } = [];

    /// <summary>The error and exception lines logged so far.</summary>
    public IReadOnlyList<string> Errors => Logged(l => l.Level is LogLevel.Error or LogLevel.Exception);

    /// <summary>The plain lines logged so far.</summary>
    public IReadOnlyList<string> Infos => Logged(l => l.Level == LogLevel.Log);

    public string Scene => Engine.Scenes.ActiveScene.Name;

    public PreferenceStore Prefs => Engine.Prefs;

    /// <summary>Cuts the scene list after its first <paramref name="count"/> scenes, as if the later levels were not shipped yet.</summary>
    public void ShipOnlyFirstScenes(int count) =>
        Engine.Scenes.List = new SceneList(Engine.Scenes.List.Entries.Take(count), SceneList.DefaultPath);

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

    /// <summary>Presses and releases a key, then runs one frame (the frame that sees it down).</summary>
    public void Tap(KeyCode key)
    {
        Engine.Input.QueueKey(key, true);
        Engine.Input.QueueKey(key, false);
        Frames(1);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> done, double seconds, string what)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (done())
            {
                return;
            }

            Frames(1);
        }

        Assert.Fail($"{what} did not happen within {seconds} s (scene {Scene}, errors: {string.Join("; ", Errors)})");
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds when that waits on a real server, whose answers take
    /// real time: fails after a generous bound of a minute of real time or <paramref name="gameSeconds"/> of game time.
    /// </summary>
    public void UntilAnswered(Func<bool> done, string what, double gameSeconds = 30)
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

    public GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in {Scene}");

    IReadOnlyList<string> Logged(Func<LogEntry, bool> kind)
    {
        lock (lines)
        {
            return [.. lines.Where(kind).Select(l => l.Message)];
        }
    }
}
