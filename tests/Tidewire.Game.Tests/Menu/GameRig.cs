using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.Game.Tests.Menu;

/// <summary>
/// The shipped game headless, one scene list and a fresh preference store: load a scene by name,
/// press keys and run frames at 60 a second, read what the screens show and what was logged.
/// </summary>
sealed class GameRig
{
    public const double Dt = 1.0 / 60.0;

    public GameRig(string scene = "newBegin", PreferenceStore? prefs = null)
    {
        Engine = GameSetup.CreateEngine();
        Engine.Prefs = prefs ?? PreferenceStore.InMemory();
        // Frame-exact loads: a switch happens on the frame it is due, every run alike.
        Engine.Scenes.LoadsInBackground = false;
        Engine.Scenes.SceneLoaded += s => Visited.Add(s.Name);
        Engine.LogReceived += e =>
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception)
            {
                Errors.Add(e.Message);
            }
        };
        Host = new HeadlessHost(Engine, Dt);
        GameSetup.LoadFirstScene(Engine, scene);
    }

    public Engine Engine { get; }

    /// <summary>Cuts the scene list after its first <paramref name="count"/> scenes, as if the later levels were not shipped yet.</summary>
    public void ShipOnlyFirstScenes(int count) =>
        Engine.Scenes.List = new SceneList(Engine.Scenes.List.Entries.Take(count), SceneList.DefaultPath);

    public HeadlessHost Host { get; }

    public List<string> Visited { get; } = [];

    public List<string> Errors { get; } = [];

    public string Scene => Engine.Scenes.ActiveScene.Name;

    public PreferenceStore Prefs => Engine.Prefs;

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

    public T Find<T>()
        where T : Component =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    public GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in {Scene}");
}

/// <summary>Taps on screen controls, the way a player's pointer does.</summary>
static class GameRigPointer
{
    /// <summary>Presses and releases the pointer over the middle of <paramref name="control"/>'s rectangle on screen.</summary>
    public static void Click(this GameRig rig, string control)
    {
        var rect = ((Platform.UI.RectTransform)rig.Object(control).Transform).ScreenRect;
        rig.Engine.Input.SetPointerPosition(rect.Center);
        rig.Engine.Input.QueuePointer(true);
        rig.Frames(1);
        rig.Engine.Input.QueuePointer(false);
        rig.Frames(1);
    }
}
