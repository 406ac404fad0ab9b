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

    Task CreateSessionAsync(string tokenHash, string csrfToken, DateTimeOffset expires, CancellationToken cancel);

    /// <summary>The session's form token, or null when no such session is open.</summary>
    Task<string?> FindSessionAsync(string tokenHash, DateTimeOffset now, CancellationToken cancel);

    Task EndSessionAsync(string tokenHash, CancellationToken cancel);
}
