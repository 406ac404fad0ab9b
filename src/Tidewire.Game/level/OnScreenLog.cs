using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// The development build's on-screen log: one canvas kept over every scene, whose
/// <see cref="ConsoleLog"/> shows each error and exception as a red toast. Players never get it:
/// what concerns them (a damaged save) has its own plain notice.
/// </summary>
public static class OnScreenLog
{
    public const string TemplateName = "on-screen-log";

    /// <summary>The name the log's object carries, one per engine.</summary>
    public const string ObjectName = "On-screen log";

    /// <summary>Whether a run shows the log: asked for on the command line, or the build's setting.</summary>
    public static bool WantedFor(bool asked) => asked || Application.Settings.DevelopmentBuild;

    /// <summary>Opens the log over the running scene and every later one; a second call finds the first.</summary>
    public static GameObject Open()
    {
        if (GameObject.Find(ObjectName) is { } open)
        {
            return open;
        }

        var template = Assets.LoadTemplate(TemplateName)
            ?? throw new InvalidOperationException($"the on-screen log needs {Assets.TemplatePath(TemplateName)}");
        var log = SceneObject.Instantiate(template);
        log.Name = ObjectName;
        SceneObject.DontDestroyOnLoad(log);
        return log;
    }
}
