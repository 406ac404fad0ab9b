namespace Tidewire.Server.Storage;

/// <summary>The two databases the server runs on; their SQL is the same but for a few set-up statements.</summary>
public enum SqlKind
{
    Sqlite,
    Postgres,
}
