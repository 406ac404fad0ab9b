using System.Data.Common;
using System.Globalization;

namespace Tidewire.Server.Storage;

/// <summary>
/// The schema in numbered steps. A database records the steps it has had in schema_versions; a server
/// started on an older database applies the missing ones, each in its own transaction with its record,
/// so a step is either wholly there or not at all. Two instances starting together on PostgreSQL take
/// turns through an advisory lock; on SQLite the write lock does the same.
/// </summary>
public static class Migrations
{
    /// <summary>Steps in order; never edit a released one, add the next.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Steps { get; } =
    [
        // 1: counters, the version document, announcements and app opens.
        [
            "CREATE TABLE levels (level_id TEXT PRIMARY KEY, pass BIGINT NOT NULL DEFAULT 0, perfect BIGINT NOT NULL DEFAULT 0)",
            "CREATE TABLE version_document (id INTEGER PRIMARY KEY, current_version TEXT NOT NULL, accepted TEXT NOT NULL, " +
                "notes_en TEXT NOT NULL, notes_cn TEXT NOT NULL, notes_cntw TEXT NOT NULL)",
            "CREATE TABLE announcements (language TEXT PRIMARY KEY, stamp BIGINT NOT NULL, body TEXT NOT NULL)",
            "CREATE TABLE opens (day TEXT NOT NULL, device TEXT NOT NULL, name TEXT NOT NULL, platform TEXT NOT NULL, PRIMARY KEY (day, device))",
        ],
        // 2: won runs by day for the studio page, and the studio page's sessions.
        [
            "CREATE TABLE level_days (day TEXT NOT NULL, level_id TEXT NOT NULL, pass BIGINT NOT NULL DEFAULT 0, " +
                "perfect BIGINT NOT NULL DEFAULT 0, PRIMARY KEY (day, level_id))",
            "CREATE TABLE admin_sessions (token_hash TEXT PRIMARY KEY, csrf_token TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        ],
        // 3: a session belongs to the password it was opened with (sessions from before belong to none), and the
        // studio's audit log: who did what, when (microseconds since 1970, UTC).
        [
            "ALTER TABLE admin_sessions ADD COLUMN password_tag TEXT NOT NULL DEFAULT ''",
            "CREATE TABLE audit_log (at BIGINT NOT NULL, who TEXT NOT NULL, action TEXT NOT NULL)",
            "CREATE INDEX audit_log_at ON audit_log (at)",
        ],
    ];

    public static int Latest => Steps.Count;

    /// <summary>Brings the database up to <paramref name="target"/> (the latest step unless a test asks for an older one).</summary>
    public static async Task<int> ApplyAsync(DbDataSource source, SqlKind kind, CancellationToken cancel, int? target = null)
    {
        int upTo = target ?? Latest;
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        if (kind == SqlKind.Sqlite)
        {
            // Write-ahead logging lets readers go on while one report commits; the mode stays with the file.
            await Sql.ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL", cancel).ConfigureAwait(false);
        }

        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        if (kind == SqlKind.Postgres)
        {
            await Sql.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(8102212)", cancel).ConfigureAwait(false);
        }

        await Sql.ExecuteAsync(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_versions (version INTEGER PRIMARY KEY, applied_at TEXT NOT NULL)", cancel).ConfigureAwait(false);
        var current = await Sql.ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_versions", cancel).ConfigureAwait(false);
        int have = Convert.ToInt32(current, CultureInfo.InvariantCulture);
        for (int step = have + 1; step <= upTo; step++)
        {
            foreach (string statement in Steps[step - 1])
            {
                await Sql.ExecuteAsync(connection, transaction, statement, cancel).ConfigureAwait(false);
            }

            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO schema_versions (version, applied_at) VALUES (@v, @at)", cancel,
                ("v", step), ("at", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture))).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return Math.Max(have, upTo);
    }

    public static async Task<int> VersionOfAsync(DbDataSource source, CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        var value = await Sql.ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_versions", cancel).ConfigureAwait(false);
        return Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }
}
