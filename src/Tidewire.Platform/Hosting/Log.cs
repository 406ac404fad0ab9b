using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Hosting;

public enum LogLevel
{
    Log,
    Warning,
    Error,
    Exception,
}

/// <summary>One line written to the log.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string StackTrace, string? Context);

/// <summary>
/// The game's log. Handlers are replaceable: the console writer is the default,
/// the running engine's own handlers (an on-screen log, the simulator's report) see every line too.
/// </summary>
public static class Log
{
    static readonly List<Action<LogEntry>> GlobalHandlers = [ConsoleHandler];
    static readonly Lock Gate = new();

    /// <summary>Lowest level the console writer prints; simulations raise it to keep their output clean.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Log;

    public static void Info(string message) => Write(LogLevel.Log, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, SceneObject? context = null)
    {
        var entry = new LogEntry(LogLevel.Exception, $"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "", context?.ToString());
        if (MadeInLogCallback(context))
        {
            Application.WithoutCallbacks(() => Write(entry));
        }
        else
        {
            Write(entry);
        }
    }

    static bool MadeInLogCallback(SceneObject? context) => context switch
    {
        GameObject go => go.MadeInLogCallback,
        Component c => c.GameObject.MadeInLogCallback,
        _ => false,
    };

    public static void Write(LogLevel level, string message) => Write(new LogEntry(level, message, "", null));

    public static void Write(LogEntry entry)
    {
        Action<LogEntry>[] handlers;
        lock (Gate)
        {
            handlers = [.. GlobalHandlers];
        }

        foreach (var h in handlers)
        {
            try
            {
                h(entry);
            }
            catch (Exception ex)
            {
                HandlerFailed(ex);
            }
        }

        try
        {
            Engine.Current?.RaiseLog(entry);
        }
        catch (Exception ex)
        {
            HandlerFailed(ex);
        }
    }

    /// <summary>
    /// A handler that fails must not throw into the code that wrote the line: that is often the
    /// frame loop reporting a component's exception, and the frame has to go on.
    /// </summary>
    static void HandlerFailed(Exception ex) =>
        Console.Error.WriteLine($"exception: a log handler failed: {ex.GetType().Name}: {ex.Message}");

    /// <summary>Replaces all process-wide handlers (the console writer among them).</summary>
    public static void SetHandlers(params Action<LogEntry>[] handlers)
    {
        lock (Gate)
        {
            GlobalHandlers.Clear();
            GlobalHandlers.AddRange(handlers);
        }
    }

    public static void AddHandler(Action<LogEntry> handler)
    {
        lock (Gate)
        {
            GlobalHandlers.Add(handler);
        }
    }

    public static void RemoveHandler(Action<LogEntry> handler)
    {
        lock (Gate)
        {
            GlobalHandlers.Remove(handler);
        }
    }

    public static void ConsoleHandler(LogEntry e)
    {
        if (e.Level < ConsoleLevel)
        {
            return;
        }

        var prefix = e.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            LogLevel.Exception => "exception: ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + e.Message + (e.Context is null ? "" : $" [{e.Context}]"));
    }
}
