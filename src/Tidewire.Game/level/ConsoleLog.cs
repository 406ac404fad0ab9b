using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Shows every error and exception of the log as a red toast, so failures are seen on a machine without a console.</summary>
public sealed class ConsoleLog : Behaviour
{
    public ToastManager? toastManager;

    public override void OnEnable() => Application.LogMessageReceived += HandleLog;

    public override void OnDisable() => Application.LogMessageReceived -= HandleLog;

    public void HandleLog(string logString, string stackTrace, LogLevel type)
    {
        if (type is LogLevel.Error or LogLevel.Exception)
        {
            toastManager!.CreatToast(logString, new Color(1f, 0f, 0f, 1f));
        }
    }
}
