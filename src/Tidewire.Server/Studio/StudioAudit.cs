using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tidewire.Server.Logging;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Studio;

/// <summary>
/// The studio's audit log: every sign-in (and refused one), sign-out and change, with who (the caller's address and
/// the session's name) and when, kept in the database for the page and written as one line to the log's
/// Tidewire.Server.Audit category. A password never appears in it.
/// </summary>
public sealed class StudioAudit(IStudioStore store, TimeProvider time, ILoggerFactory loggers)
{
    public const string Category = "Tidewire.Server.Audit";

    readonly ILogger logger = loggers.CreateLogger(Category);
    readonly Lock gate = new();
    DateTimeOffset last;

    /// <summary>Now, but after the entry before it: entries of one instance keep their order however close together they come.</summary>
    DateTimeOffset Stamp()
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            last = now > last ? now : last.AddTicks(10);
            return last;
        }
    }

    public async Task WriteAsync(HttpContext context, string? session, string action, CancellationToken cancel)
    {
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "-";
        string who = session is null ? address : $"{address}, session {session}";
        var entry = new AuditEntry(Stamp(), who, FailureLog.OneLine(action, 1500));
        // The log line first: it stays even if the database cannot take the entry.
        ServerLog.Audit(logger, entry.Who, entry.Action);
        await store.AuditAsync(entry, cancel).ConfigureAwait(false);
    }
}
