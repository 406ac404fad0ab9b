using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tidewire.Server.Storage;

/// <summary>Chooses the database from the settings: a PostgreSQL connection string, a SQLite one, or a SQLite file in the data folder.</summary>
public static class StoreFactory
{
    public static SqlStudioStore Create(StudioSettings settings)
    {
        string database = settings.Database.Trim();
        if (database.Length == 0)
        {
            string folder = DataFolder(settings);
            Directory.CreateDirectory(folder);
            return Sqlite(Path.Combine(folder, "studio.db"));
        }

        if (database.StartsWith("Data Source=", StringComparison.OrdinalIgnoreCase))
        {
            return new SqlStudioStore(SqliteFactory.Instance.CreateDataSource(database), SqlKind.Sqlite);
        }

        return new SqlStudioStore(NpgsqlDataSource.Create(database), SqlKind.Postgres);
    }

    public static SqlStudioStore Sqlite(string file)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // How long a writer waits for another one to finish before giving up, in seconds.
            DefaultTimeout = 30,
        };
        return new SqlStudioStore(SqliteFactory.Instance.CreateDataSource(builder.ToString()), SqlKind.Sqlite);
    }

    /// <summary>The folder the desktop's conventions give the server's data.</summary>
    public static string DataFolder(StudioSettings settings)
    {
        if (settings.DataFolder.Length > 0)
        {
            return settings.DataFolder;
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "tidewire-server");
    }
}
