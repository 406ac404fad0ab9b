using Microsoft.Extensions.Logging;

namespace Tidewire.Server.Logging;

/// <summary>
/// One log line for each kind of failure, however often it happens: the first occurrence is written at once, the
/// ones after it in the next ten seconds are only counted, and their count is written as one line when the ten
/// seconds are up. A database outage under load is then a few lines, not a stack trace per request.
/// </summary>
public sealed class FailureLog : IDisposable
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    sealed class Repeats(LogLevel level, string line)
    {
        public LogLevel Level { get; } = level;

        public string Line { get; } = line;

        public long Count { get; set; }
    }

    readonly ILogger logger;
    readonly Lock gate = new();
    readonly Dictionary<string, Repeats> seen = new(StringComparer.Ordinal);
    readonly ITimer timer;

    public FailureLog(ILogger<FailureLog> logger, TimeProvider time)
    {
        this.logger = logger;
        timer = time.CreateTimer(_ => Flush(), null, Window, Window);
    }

    /// <summary>Writes the line unless a failure of the same kind (the key) was written in this window; then it is counted.</summary>
    public void Report(LogLevel level, string key, string line)
    {
        lock (gate)
        {
            if (seen.TryGetValue(key, out var repeats))
            {
                repeats.Count++;
                return;
            }

            seen[key] = new Repeats(level, line);
        }

        ServerLog.Failure(logger, level, line);
    }

    /// <summary>Writes the counts of the window that ends now; the next failure of any kind is written in full again.</summary>
    public void Flush()
    {
        List<Repeats> ended;
        lock (gate)
        {
            ended = [.. seen.Values.Where(r => r.Count > 0)];
            seen.Clear();
        }

        foreach (var repeats in ended)
        {
            ServerLog.Repeated(logger, repeats.Level, repeats.Count, repeats.Line);
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Flush();
    }

    /// <summary>A text from outside (a path, an error message) made fit for one log line: no control characters, not too long.</summary>
    public static string OneLine(string text, int longest = 300)
    {
        var chars = text.Take(longest).Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        return new string(chars) + (text.Length > longest ? "..." : "");
    }

    /// <summary>An exception in one line: its type and message, and those of the innermost one it wraps.</summary>
    public static string Describe(Exception exception)
    {
        string line = $"{exception.GetType().Name}: {OneLine(exception.Message)}";
        var inner = exception;
        while (inner.InnerException is not null)
        {
            inner = inner.InnerException;
        }

        return ReferenceEquals(inner, exception) ? line : $"{line} ({inner.GetType().Name}: {OneLine(inner.Message)})";
    }
}
