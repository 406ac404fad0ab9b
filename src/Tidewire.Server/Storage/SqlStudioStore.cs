/*
 * Keeps the studio's counters, version document, announcements, app opens, sessions and audit log
 * in the tables that Migrations creates, so the migrations must have run before these queries do.
 * An operation takes its own connection from the shared data source through OpenAsync, runs its
 * SQL and gives the connection back when it ends. Except for PrepareAsync, the methods that write
 * first wait in WriterTurnAsync, which makes them run one at a time on SQLite and costs nothing on
 * PostgreSQL; reads do not queue. Announcement lists pass through NoticeJson on their way in and
 * out of their single text column.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Tidewire.Server.Storage;

/// <summary>The store on SQLite or PostgreSQL through plain ADO.NET; the SQL is the same on both.</summary>
public sealed class SqlStudioStore(DbDataSource source, SqlKind kind) : IStudioStore, IAsyncDisposable
{
    /// <summary>
    /// Decides two things here: whether writers queue, and whether a new connection gets the SQLite
    /// durability setting.
    /// </summary>
    public SqlKind Kind { get; } = kind;

    /// <summary>
    /// Owned by this store: DisposeAsync disposes it, so nobody else may go on using it after that.
    /// </summary>
    public DbDataSource Source { get; } = source;

    // SQLite takes one writer at a time; writers queued here wait their turn in order instead of retrying on a
    // busy file with growing sleeps. Only this process's writers queue; another process on the file still
    // waits through SQLite's own busy timeout. PostgreSQL needs no gate.
    readonly SemaphoreSlim sqliteWriter = new(1, 1);

    /// <summary>
    /// Callers take the turn before they open a connection, so a queued writer holds none. Their
    /// using declarations unwind in reverse, so the transaction and connection are closed before
    /// the next writer starts. The turn is not re-entrant: a method that holds it must not call
    /// another that takes it, or it waits for itself.
    /// </summary>
    async Task<IDisposable?> WriterTurnAsync(CancellationToken cancel)
    {
        if (Kind != SqlKind.Sqlite)
        {
            // A using declaration accepts null and disposes nothing, so callers need no branch for
            // PostgreSQL.
            return null;
        }

        // A wait that is cancelled throws before the Turn exists, so a turn that was not taken is
        // not given back either.
        await sqliteWriter.WaitAsync(cancel).ConfigureAwait(false);
        return new Turn(sqliteWriter);
    }

    sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        /// <summary>
        /// Must run once per turn: a second release would let two writers in together, or throw
        /// when the gate is already open.
        /// </summary>
        public void Dispose() => gate.Release();
    }

    /// <summary>
    /// The caller owns the connection and must dispose it. SQLite's synchronous setting belongs to
    /// a connection and not to the file, unlike the journal mode set by Migrations, so it is sent
    /// on each open.
    /// </summary>
    async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = await Source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        if (Kind == SqlKind.Sqlite)
        {
            // FULL: a commit is on disk before the answer goes out, so a killed server loses no acknowledged report.
            await Sql.ExecuteAsync(connection, null, "PRAGMA synchronous=FULL", cancel).ConfigureAwait(false);
        }

        return connection;
    }

    /// <summary>Lists the configured levels and writes the seed on a database that has no version document or announcements yet.</summary>
    public async Task PrepareAsync(IReadOnlyList<string> levels, VersionDocument seedVersion, IReadOnlyList<SeedNotice> seedNotices, CancellationToken cancel)
    {
        // No transaction spans these inserts; each commits by itself. Because they skip rows that
        // exist, a start that was cut short is completed by the next one, and nothing counted or
        // published since is overwritten.
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        foreach (string level in levels)
        {
            // A level already listed keeps its counters, and one dropped from the settings keeps
            // its row. CountWonRunAsync only updates this table, so a level has to be listed here
            // before its totals can move.
            await Sql.ExecuteAsync(connection, null, "INSERT INTO levels (level_id) VALUES (@id) ON CONFLICT (level_id) DO NOTHING", cancel,
                ("id", level)).ConfigureAwait(false);
        }

        // The fixed id 1 holds the table to a single document. Changing the seed later has no
        // effect on a database that already has that row.
        await Sql.ExecuteAsync(connection, null,
            "INSERT INTO version_document (id, current_version, accepted, notes_en, notes_cn, notes_cntw) VALUES (1, @v, @a, @en, @cn, @cntw) " +
            "ON CONFLICT (id) DO NOTHING", cancel,
            ("v", seedVersion.Current), ("a", seedVersion.Accepted), ("en", seedVersion.NotesEnglish),
            ("cn", seedVersion.NotesSimplified), ("cntw", seedVersion.NotesTraditional)).ConfigureAwait(false);
        foreach (string language in NoticeLanguages.All)
        {
            // A language without seed notices still gets a row, with an empty JSON array and stamp
            // 0; one with notices starts at 1. The first publish then moves the stamp to 1 or 2,
            // so it differs from the seeded one either way.
            var notices = seedNotices.Where(n => n.Language == language).Select(n => new Notice(n.Title, n.Text)).ToList();
            await Sql.ExecuteAsync(connection, null,
                "INSERT INTO announcements (language, stamp, body) VALUES (@l, @s, @b) ON CONFLICT (language) DO NOTHING", cancel,
                ("l", language), ("s", notices.Count > 0 ? 1L : 0L), ("b", NoticeJson.Write(notices))).ConfigureAwait(false);
        }
    }

    public async Task<VersionDocument> GetVersionAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Sql.Command(connection, null,
            "SELECT current_version, accepted, notes_en, notes_cn, notes_cntw FROM version_document WHERE id = 1");
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            // Without a stored row the caller gets a document of empty fields, not null.
            return new VersionDocument("", "", "", "", "");
        }

        return new VersionDocument(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4));
    }

    /// <summary>
    /// Replaces the whole document, so callers must pass the fields they mean to keep as well. In
    /// the upsert, excluded is the row the insert proposed; the statement therefore works whether
    /// or not row 1 exists.
    /// </summary>
    public async Task SetVersionAsync(VersionDocument document, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, null,
            "INSERT INTO version_document (id, current_version, accepted, notes_en, notes_cn, notes_cntw) VALUES (1, @v, @a, @en, @cn, @cntw) " +
            "ON CONFLICT (id) DO UPDATE SET current_version = excluded.current_version, accepted = excluded.accepted, " +
            "notes_en = excluded.notes_en, notes_cn = excluded.notes_cn, notes_cntw = excluded.notes_cntw", cancel,
            ("v", document.Current), ("a", document.Accepted), ("en", document.NotesEnglish),
            ("cn", document.NotesSimplified), ("cntw", document.NotesTraditional)).ConfigureAwait(false);
    }

    /// <summary>SQL for a column plus a step of 0 or 1 that stops at the largest BIGINT instead of overflowing.</summary>
    static string Saturated(string column, string step) => $"CASE WHEN {column} < {LargestCount} THEN {column} + {step} ELSE {column} END";

    /// <summary>The largest BIGINT, where a counter stops.</summary>
    const string LargestCount = "9223372036854775807";

    /// <summary>
    /// Covers each row of levels, including those with no wins and those no longer configured. Ids
    /// are compared ordinally, so case matters.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, LevelCounters>> GetCountersAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Sql.Command(connection, null, "SELECT level_id, pass, perfect FROM levels");
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var counters = new Dictionary<string, LevelCounters>(StringComparer.Ordinal);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            counters[reader.GetString(0)] = new LevelCounters(reader.GetInt64(1), reader.GetInt64(2));
        }

        return counters;
    }

    /// <summary>
    /// Adds the run to the level's total and to its day in one transaction, so the two move
    /// together or not at all. For example, 7 passes with 2 perfect become 8 and 3 after a perfect
    /// run, 8 and 2 after any other.
    /// </summary>
    public async Task CountWonRunAsync(string levelId, bool perfect, string day, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        // As a number, 0 or 1, the flag lets the same SQL serve both kinds of run.
        long perfectStep = perfect ? 1 : 0;
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Each counter moves in one statement that adds to what the database holds: no read-then-write, so
        // reports arriving at several instances at once all count. A counter at the largest 64-bit number stays
        // there (PostgreSQL would refuse the sum, SQLite would turn it into an inexact float).
        await Sql.ExecuteAsync(connection, transaction,
            $"UPDATE levels SET pass = {Saturated("pass", "1")}, perfect = {Saturated("perfect", "@p")} WHERE level_id = @id", cancel,
            ("p", perfectStep), ("id", levelId)).ConfigureAwait(false);
        // The day's first win inserts the row with pass 1; later ones add to it. The level_days
        // prefix is needed because PostgreSQL finds a bare column name ambiguous here between the
        // stored row and excluded.
        await Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO level_days (day, level_id, pass, perfect) VALUES (@d, @id, 1, @p) " +
            $"ON CONFLICT (day, level_id) DO UPDATE SET pass = {Saturated("level_days.pass", "1")}, " +
            $"perfect = {Saturated("level_days.perfect", "excluded.perfect")}", cancel,
            ("d", day), ("id", levelId), ("p", perfectStep)).ConfigureAwait(false);
        // If anything above throws, this is not reached and disposing the transaction rolls both
        // updates back.
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns true only for a device's first open of the day. The primary key (day, device) turns
    /// later ones into no-ops that affect 0 rows, so the name and platform of the first open stay.
    /// </summary>
    public async Task<bool> RecordOpenAsync(string day, string device, string name, string platform, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        int added = await Sql.ExecuteAsync(connection, null,
            "INSERT INTO opens (day, device, name, platform) VALUES (@d, @c, @n, @p) ON CONFLICT (day, device) DO NOTHING", cancel,
            ("d", day), ("c", device), ("n", name), ("p", platform)).ConfigureAwait(false);
        return added == 1;
    }

    /// <summary>
    /// Reads the stamps without the bodies, which is enough to tell whether a language has been
    /// published again.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, long>> GetStampsAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Sql.Command(connection, null, "SELECT language, stamp FROM announcements");
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var stamps = new Dictionary<string, long>(StringComparer.Ordinal);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            stamps[reader.GetString(0)] = reader.GetInt64(1);
        }

        return stamps;
    }

    public async Task<IReadOnlyDictionary<string, IReadOnlyList<Notice>>> GetNoticesAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Sql.Command(connection, null, "SELECT language, body FROM announcements");
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var notices = new Dictionary<string, IReadOnlyList<Notice>>(StringComparer.Ordinal);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            notices[reader.GetString(0)] = NoticeJson.Read(reader.GetString(1));
        }

        return notices;
    }

    /// <summary>
    /// Replaces the language's whole list. Stamp and body change in one statement, so new text is
    /// not stored under the old stamp: stamp 4 becomes 5 even if the text is the same. A language
    /// without a row starts at 1.
    /// </summary>
    public async Task PublishAsync(string language, IReadOnlyList<Notice> notices, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, null,
            "INSERT INTO announcements (language, stamp, body) VALUES (@l, 1, @b) " +
            $"ON CONFLICT (language) DO UPDATE SET stamp = {Saturated("announcements.stamp", "1")}, body = excluded.body", cancel,
            ("l", language), ("b", NoticeJson.Write(notices))).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns at most count days, newest first, including days with only opens or only wins. Days
    /// are sorted as text, so their strings must sort in date order, as year-month-day with leading
    /// zeros does.
    /// </summary>
    public async Task<IReadOnlyList<DayReport>> GetDaysAsync(int count, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        var opens = new Dictionary<string, long>(StringComparer.Ordinal);
        // The block closes this reader before the next query starts, since an Npgsql connection
        // serves one open reader at a time.
        await using (var command = Sql.Command(connection, null, "SELECT day, COUNT(*) FROM opens GROUP BY day ORDER BY day DESC LIMIT @n", ("n", count)))
        await using (var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                opens[reader.GetString(0)] = reader.GetInt64(1);
            }
        }

        var wins = new Dictionary<string, (long Pass, long Perfect)>(StringComparer.Ordinal);
        await using (var command = Sql.Command(connection, null,
            "SELECT day, SUM(pass), SUM(perfect) FROM level_days GROUP BY day ORDER BY day DESC LIMIT @n", ("n", count)))
        await using (var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                // PostgreSQL sums BIGINT columns into a numeric, which arrives as a decimal, while
                // SQLite gives an integer; Convert takes both where GetInt64 might not.
                wins[reader.GetString(0)] = (Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture),
                    Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture));
            }
        }

        // Limiting each query to count loses nothing, because a day among the newest of both
        // tables is also among the newest of its own. With count 2, opens on days 1 and 3 and wins
        // on day 2 give days 3 and 2. The side that lacks a day reports 0.
        return [.. opens.Keys.Union(wins.Keys).OrderDescending(StringComparer.Ordinal).Take(count)
            .Select(day => new DayReport(day, opens.GetValueOrDefault(day), wins.GetValueOrDefault(day).Pass, wins.GetValueOrDefault(day).Perfect))];
    }

    /// <summary>
    /// Clears out expired sessions on each sign-in, then adds the new one. The two statements
    /// commit separately, and a token hash that is already stored makes the insert throw.
    /// </summary>
    public async Task CreateSessionAsync(string tokenHash, string csrfToken, DateTimeOffset expires, string passwordTag, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, null, "DELETE FROM admin_sessions WHERE expires_at < @now", cancel,
            ("now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, null,
            "INSERT INTO admin_sessions (token_hash, csrf_token, expires_at, password_tag) VALUES (@t, @c, @e, @p)", cancel,
            ("t", tokenHash), ("c", csrfToken), ("e", expires.ToUnixTimeSeconds()), ("p", passwordTag)).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the session's CSRF token, or null when the hash is unknown, the session has expired
    /// or it was opened under another password. Times are compared in whole seconds: an expiry at
    /// 100.9 is stored as 100 and still matches at 100.95, but not at 101.
    /// </summary>
    public async Task<string?> FindSessionAsync(string tokenHash, DateTimeOffset now, string passwordTag, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        var value = await Sql.ScalarAsync(connection, null,
            "SELECT csrf_token FROM admin_sessions WHERE token_hash = @t AND expires_at >= @now AND password_tag = @p", cancel,
            ("t", tokenHash), ("now", now.ToUnixTimeSeconds()), ("p", passwordTag)).ConfigureAwait(false);
        return value as string;
    }

    /// <summary>
    /// Ending a session that does not exist deletes nothing and is no error.
    /// </summary>
    public async Task EndSessionAsync(string tokenHash, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, null, "DELETE FROM admin_sessions WHERE token_hash = @t", cancel, ("t", tokenHash)).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the number of rows deleted, which can include expired sessions that no sign-in has
    /// cleared yet.
    /// </summary>
    public async Task<int> EndAllSessionsAsync(CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        return await Sql.ExecuteAsync(connection, null, "DELETE FROM admin_sessions", cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Removes the sessions FindSessionAsync would already refuse under this tag; those opened with
    /// the present password stay.
    /// </summary>
    public async Task EndSessionsOfOtherPasswordsAsync(string passwordTag, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, null, "DELETE FROM admin_sessions WHERE password_tag <> @p", cancel, ("p", passwordTag)).ConfigureAwait(false);
    }

    public async Task AuditAsync(AuditEntry entry, CancellationToken cancel)
    {
        using var turn = await WriterTurnAsync(cancel).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // A tick is 100 nanoseconds, so dividing by 10 gives microseconds and drops the rest: 25
        // ticks are stored as 2. StudioAudit spaces colliding entries 10 ticks apart, which keeps
        // them distinct in this column.
        await Sql.ExecuteAsync(connection, null, "INSERT INTO audit_log (at, who, action) VALUES (@at, @who, @action)", cancel,
            ("at", (entry.At - DateTimeOffset.UnixEpoch).Ticks / 10), ("who", entry.Who), ("action", entry.Action)).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns up to count entries, newest first. Entries with the same microsecond, say from two
    /// instances, come in no fixed order.
    /// </summary>
    public async Task<IReadOnlyList<AuditEntry>> GetAuditAsync(int count, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Sql.Command(connection, null, "SELECT at, who, action FROM audit_log ORDER BY at DESC LIMIT @n", ("n", count));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var entries = new List<AuditEntry>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            // Reverses the conversion in AuditAsync. The time comes back in UTC, whatever offset
            // it was written with.
            entries.Add(new AuditEntry(DateTimeOffset.UnixEpoch.AddTicks(reader.GetInt64(0) * 10), reader.GetString(1), reader.GetString(2)));
        }

        return entries;
    }

    /// <summary>
    /// Call this only when no operation is running: a writer finishing later would release a
    /// disposed semaphore and throw.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        sqliteWriter.Dispose();
        return Source.DisposeAsync();
    }
}

/// <summary>A language's announcements as kept in the database: a JSON array of title and text.</summary>
static class NoticeJson
{
    /// <summary>
    /// These property names are the JSON keys in stored announcements, so renaming one would stop
    /// existing rows from reading back properly. Keeping the type apart from Notice lets that
    /// record change without touching the stored form.
    /// </summary>
    sealed record Stored(string Title, string Text);

    public static string Write(IReadOnlyList<Notice> notices) =>
        JsonSerializer.Serialize(notices.Select(n => new Stored(n.Title, n.Text)).ToArray());

    /// <summary>
    /// Keeps the stored order. The fallback covers the JSON literal null, which deserializes to a
    /// null array; malformed text throws instead.
    /// </summary>
    public static IReadOnlyList<Notice> Read(string json) =>
        [.. (JsonSerializer.Deserialize<Stored[]>(json) ?? []).Select(s => new Notice(s.Title, s.Text))];
}
