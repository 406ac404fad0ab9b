using Tidewire.Platform.Scenes;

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

    /// <summary>
    /// Logs an exception; an unset reference behind a NullReferenceException is named. The same
    /// exception from the same place is written once, then counted (see <see cref="FlushRepeats"/>).
    /// </summary>
    public static void Exception(Exception ex, SceneObject? context = null)
    {
        string? where = context?.ToString();
        string key = $"{ex.GetType().FullName}: {ex.Message}\n{where}\n{FirstLine(ex.StackTrace)}";
        var line = Repeats.Next(key, () =>
        {
            string message = MissingReference.Describe(ex, context) is { } missing
                ? $"{ex.GetType().Name}: {missing}"
                : $"{ex.GetType().Name}: {ex.Message}";
            return new LogEntry(LogLevel.Exception, message, ex.StackTrace ?? "", where);
        });
        if (line is null)
        {
            return;
        }

        if (MadeInLogCallback(context))
        {
            Application.WithoutCallbacks(() => Write(line));
        }
        else
        {
            Write(line);
        }
    }

    static bool MadeInLogCallback(SceneObject? context) => context switch
    {
        GameObject go => go.MadeInLogCallback,
        Component c => c.GameObject.MadeInLogCallback,
        _ => false,
    };

    /// <summary>Writes the summaries of exceptions repeated since they were last summed up; hosts call it as a run ends.</summary>
    public static void FlushRepeats()
    {
        foreach (var line in Repeats.Flush())
        {
            Write(line);
        }
    }

    static readonly RepeatedLogLines ProcessRepeats = new();

    // Each engine counts its own, so side-by-side tests and runs do not swallow each other's first lines.
    static RepeatedLogLines Repeats => Engine.Current?.LogRepeats ?? ProcessRepeats;

    static string FirstLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        int end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).Trim();
    }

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
        // Messages name values read from files; their control characters must not reach the terminal as they are.
        Console.Error.WriteLine(TerminalText.Safe(prefix + e.Message + (e.Context is null ? "" : $" [{e.Context}]"), keepLines: true));
    }
}
