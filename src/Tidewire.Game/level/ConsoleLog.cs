using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// Shows every error and exception of the log as a red toast, so failures are seen on a machine
/// without a console. It is the log's one handler: one switched on replaces the one before it,
/// so a second log in a scene does not show each error twice, and when it goes the one before
/// it (the on-screen log kept over every scene) takes over again.
/// </summary>
public sealed class ConsoleLog : Behaviour
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    // The logs switched on, the handling one last. One list per engine thread, like the game's other
    // statics: tests run several engines side by side.
    [ThreadStatic]
    static List<ConsoleLog>? switchedOn;

    public ToastManager? toastManager;

    public override void OnEnable()
    {
        var logs = switchedOn ??= [];
        if (logs.Count > 0)
        {
            Application.LogMessageReceived -= logs[^1].HandleLog;
        }

        logs.Remove(this);
        logs.Add(this);
        Application.LogMessageReceived += HandleLog;
    }

    /// <summary>The log switched on before this one, if it is still on, handles the log again.</summary>
    public override void OnDisable()
    {
        var logs = switchedOn ??= [];
        bool wasHandling = logs.Count > 0 && logs[^1] == this;
        logs.Remove(this);
        if (wasHandling)
        {
            Application.LogMessageReceived -= HandleLog;
            if (logs.Count > 0)
            {
                Application.LogMessageReceived += logs[^1].HandleLog;
            }
        }
    }

    public void HandleLog(string logString, string stackTrace, LogLevel type)
    {
        // A line logged while the toast is made is not sent back here: the log sees to that.
        if (type is LogLevel.Error or LogLevel.Exception)
        {
            toastManager!.CreatToast(logString, Red);
        }
    }
}
