using Npgsql;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>
/// The databases the store tests run on. SQLite is a file in a temp folder; PostgreSQL is the server test.sh
/// starts, named by TIDEWIRE_TEST_POSTGRES, with a schema of its own per test so tests never see each other's rows.
/// </summary>
public static class TestDatabases
{
    public const string PostgresVariable = "TIDEWIRE_TEST_POSTGRES";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static TestDatabase Create(SqlKind kind) => kind == SqlKind.Sqlite ? SqliteDatabase.Create() : PostgresDatabase.Create();
}

/// <summary>A throwaway database: stores on it, and its removal.</summary>
public abstract class TestDatabase : IAsyncDisposable
{
    public abstract SqlKind Kind { get; }

    /// <summary>A new store on this database (several may be open, like several server instances).</summary>
    public abstract SqlStudioStore OpenStore();

    public abstract ValueTask DisposeAsync();
}

sealed class SqliteDatabase : TestDatabase
{
    readonly string folder;

    SqliteDatabase(string folder) => this.folder = folder;

    public string File => Path.Combine(folder, "studio.db");

    public override SqlKind Kind => SqlKind.Sqlite;

    public static SqliteDatabase Create() => new(Directory.CreateTempSubdirectory("tidewire-server-test-").FullName);

    public override SqlStudioStore OpenStore() => StoreFactory.Sqlite(File);

    public override ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return ValueTask.CompletedTask;
    }
}

sealed class PostgresDatabase : TestDatabase
{
    readonly string schema;
    readonly string connection;

    PostgresDatabase(string schema, string connection)
    {
        this.schema = schema;
        this.connection = connection;
    }

    public override SqlKind Kind => SqlKind.Postgres;

    public static PostgresDatabase Create()
    {
        string baseConnection = TestDatabases.PostgresConnection ?? throw new InvalidOperationException($"{TestDatabases.PostgresVariable} is not set");
        string schema = "t" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(baseConnection))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            create.ExecuteNonQuery();
        }

        var builder = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema };
        return new PostgresDatabase(schema, builder.ToString());
    }

    public override SqlStudioStore OpenStore() => new(NpgsqlDataSource.Create(connection), SqlKind.Postgres);

    public override async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(TestDatabases.PostgresConnection);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
