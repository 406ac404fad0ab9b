namespace Tidewire.Platform.Hosting;

/// <summary>
/// Keeps an exception thrown again and again from one place from flooding the log: the first is
/// written in full, the repeats are counted, and a summary with the count is written every
/// <see cref="SummaryEvery"/> repeats and when the run ends (<see cref="Flush"/>).
/// </summary>
internal sealed class RepeatedLogLines
{
    public const int SummaryEvery = 1000;

    readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    sealed class Seen(LogEntry first)
    {
        public readonly LogEntry First = first;
        public long Count = 1;
        public long Unwritten;
    }

    /// <summary>What to write for <paramref name="entry"/> thrown at <paramref name="site"/>: the entry itself, a summary, or nothing.</summary>
    public LogEntry? Next(LogEntry entry, string site)
    {
        string key = $"{entry.Message}\n{entry.Context}\n{site}";
        lock (gate)
        {
            if (!seen.TryGetValue(key, out var s))
            {
                seen[key] = new Seen(entry);
                return entry;
            }

            s.Count++;
            s.Unwritten++;
            if (s.Count % SummaryEvery != 0)
            {
                return null;
            }

            s.Unwritten = 0;
            return Summary(s, "so far");
        }
    }

    /// <summary>Summaries of every line repeated since its last summary; the counts start again.</summary>
    public List<LogEntry> Flush()
    {
        lock (gate)
        {
            var lines = seen.Values.Where(s => s.Unwritten > 0).Select(s => Summary(s, "in all")).ToList();
            seen.Clear();
            return lines;
        }
    }

    static LogEntry Summary(Seen s, string when) =>
        s.First with { Message = $"{s.First.Message} [logged {s.Count:N0} times {when}; only the first is written in full]", StackTrace = "" };
}
