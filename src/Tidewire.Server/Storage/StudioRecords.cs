namespace Tidewire.Server.Storage;

/// <summary>The version document the start-up screen reads: the current version, the accepted ones joined by "|", notes per language.</summary>
public sealed record VersionDocument(string Current, string Accepted, string NotesEnglish, string NotesSimplified, string NotesTraditional);

/// <summary>One announcement as the game lists it.</summary>
public sealed record Notice(string Title, string Text);

/// <summary>A level's counters as stored.</summary>
public sealed record LevelCounters(long Pass, long Perfect);

/// <summary>What happened on one day (UTC): distinct devices that opened the game, won runs and perfect ones.</summary>
public sealed record DayReport(string Day, long Opens, long Passes, long Perfects);

/// <summary>One entry of the studio's audit log: when, who (the address and the session), what was done.</summary>
public sealed record AuditEntry(DateTimeOffset At, string Who, string Action);

/// <summary>The three announcement languages, in the order the game's announcement file lists them.</summary>
public static class NoticeLanguages
{
    public const string English = "en";
    public const string Simplified = "cn";
    public const string Traditional = "cntw";

    public static IReadOnlyList<string> All { get; } = [English, Simplified, Traditional];
}
