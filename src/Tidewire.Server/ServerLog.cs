/*
 * Declares the server's log messages as partial methods; the logging source generator writes their
 * bodies from the attributes, matching each placeholder to a parameter by name, so rename both
 * together.
 */
using Microsoft.Extensions.Logging;

namespace Tidewire.Server;

/// <summary>The server's own log lines, one line each. Nothing here ever carries a password, a key or a cookie.</summary>
static partial class ServerLog
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Warning, Message = "all {Limit} connections are busy; new connections are closed until one is free")]
    public static partial void AllConnectionsBusy(ILogger logger, int limit);

    /// <summary>
    /// No level in the attribute, so the caller's applies. The text goes in as a value, so braces
    /// in an exception message are not read as placeholders.
    /// </summary>
    [LoggerMessage(EventId = 2, Message = "{Line}")]
    public static partial void Failure(ILogger logger, LogLevel level, string line);

    /// <summary>
    /// The 10 s is fixed text and must follow FailureLog.Window. Five equal failures in one window
    /// give Count 4, as Failure wrote the first.
    /// </summary>
    [LoggerMessage(EventId = 3, Message = "the same again {Count} times in the last 10 s: {Line}")]
    public static partial void Repeated(ILogger logger, LogLevel level, long count, string line);

    [LoggerMessage(EventId = 4, Level = LogLevel.Information, Message = "{Address} \"{Method} {Path}\" {Status} {Milliseconds} ms")]
    public static partial void Access(ILogger logger, string address, string method, string path, int status, long milliseconds);

    [LoggerMessage(EventId = 5, Level = LogLevel.Information, Message = "{Who}: {Action}")]
    public static partial void Audit(ILogger logger, string who, string action);

    [LoggerMessage(EventId = 6, Level = LogLevel.Warning,
        Message = "studio sign-in: {Wrong} wrong passwords in a row from {From}; the next attempt from there waits {Seconds} s")]
    public static partial void SignInWaits(ILogger logger, int wrong, string from, long seconds);
}
