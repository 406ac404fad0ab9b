namespace Tidewire.Server.Storage;

/// <summary>
/// Everything the server keeps. Every write is committed before the call returns, and counters move
/// by single atomic statements, so any number of server instances can share one database.
/// </summary>
public interface IStudioStore
{
    Task<VersionDocument> GetVersionAsync(CancellationToken cancel);

    Task SetVersionAsync(VersionDocument document, CancellationToken cancel);

    /// <summary>Counters by level identifier; a level never reported reads as zero.</summary>
    Task<IReadOnlyDictionary<string, LevelCounters>> GetCountersAsync(CancellationToken cancel);

    /// <summary>Counts one won run of a known level on the given day.</summary>
    Task CountWonRunAsync(string levelId, bool perfect, string day, CancellationToken cancel);

    /// <summary>Records a device's app open; false when that device was already seen that day.</summary>
    Task<bool> RecordOpenAsync(string day, string device, string name, string platform, CancellationToken cancel);

    Task<IReadOnlyDictionary<string, long>> GetStampsAsync(CancellationToken cancel);

    Task<IReadOnlyDictionary<string, IReadOnlyList<Notice>>> GetNoticesAsync(CancellationToken cancel);

    /// <summary>Replaces a language's announcements and moves its stamp one up, in one transaction.</summary>
    Task PublishAsync(string language, IReadOnlyList<Notice> notices, CancellationToken cancel);

    /// <summary>The latest days that saw opens or won runs, newest first.</summary>
    Task<IReadOnlyList<DayReport>> GetDaysAsync(int count, CancellationToken cancel);

    /// <summary>Opens a session for the password whose tag is given; it opens nothing once that password is replaced.</summary>
    Task CreateSessionAsync(string tokenHash, string csrfToken, DateTimeOffset expires, string passwordTag, CancellationToken cancel);

    /// <summary>The session's form token, or null when no such session is open for this password.</summary>
    Task<string?> FindSessionAsync(string tokenHash, DateTimeOffset now, string passwordTag, CancellationToken cancel);

    Task EndSessionAsync(string tokenHash, CancellationToken cancel);

    /// <summary>Ends every session; returns how many were open.</summary>
    Task<int> EndAllSessionsAsync(CancellationToken cancel);

    /// <summary>Ends the sessions opened with any other password than the one whose tag is given.</summary>
    Task EndSessionsOfOtherPasswordsAsync(string passwordTag, CancellationToken cancel);

    /// <summary>Adds one entry to the studio's audit log.</summary>
    Task AuditAsync(AuditEntry entry, CancellationToken cancel);

    /// <summary>The latest entries of the audit log, newest first.</summary>
    Task<IReadOnlyList<AuditEntry>> GetAuditAsync(int count, CancellationToken cancel);
}
