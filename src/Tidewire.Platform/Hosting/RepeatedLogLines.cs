namespace Tidewire.Platform.Hosting;

/// <summary>
/// Keeps an exception thrown again and again from one place from flooding the log: the first is
/// written in full, the repeats are counted, and a summary with the count is written every
/// <see cref="SummaryEvery"/> repeats and when the run ends (<see cref="Flush"/>).
/// </summary>
sealed class RepeatedLogLines
{
    public const int SummaryEvery = 1000;

    /// <summary>Distinct lines remembered; past it, new ones are written without being counted, so memory stays bounded.</summary>
    public const int MaxTracked = 10_000;

    readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    sealed class Seen(LogEntry first)
    {
        public readonly LogEntry First = first;
        public long Count = 1;
        public long Unwritten;
    }

    /// <summary>
    /// What to write for the line known by <paramref name="key"/> (its kind, object and place): the
    /// line <paramref name="first"/> makes, the first time; a summary; or nothing. The line is made
    /// only the first time, so a repeat costs a look-up.
    /// </summary>
    public LogEntry? Next(string key, Func<LogEntry> first)
    {
        lock (gate)
        {
            if (!seen.TryGetValue(key, out var s))
            {
                var entry = first();
                if (seen.Count < MaxTracked)
                {
                    seen[key] = new Seen(entry);
                }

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
