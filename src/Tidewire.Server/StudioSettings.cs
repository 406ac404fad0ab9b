using Microsoft.Extensions.Configuration;

namespace Tidewire.Server;

/// <summary>
/// The server's settings, read from the "Studio" section of studio-server.json beside the program,
/// then from environment variables (TIDEWIRE_SERVER_Studio__AccessKey and so on), then from the command line.
/// Secrets (the access key, the administrator password's hash) live only here, never in code.
/// </summary>
public sealed class StudioSettings
{
    /// <summary>Loopback by default: a studio opens the server to the world on purpose, behind its own proxy.</summary>
    public string Address { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 5080;

    /// <summary>A PostgreSQL connection string; empty means SQLite in <see cref="DataFolder"/>.</summary>
    public string Database { get; set; } = "";

    /// <summary>Where the SQLite file lives; empty means $XDG_DATA_HOME/tidewire-server or ~/.local/share/tidewire-server.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>The key both reports must carry; with none set, no report is counted.</summary>
    public string AccessKey { get; set; } = "";

    /// <summary>PBKDF2 hash of the studio page's password (see <c>tidewire serve --hash-password</c>); empty closes the page.</summary>
    public string AdminPasswordHash { get; set; } = "";

    /// <summary>The server's level identifiers in carousel order: entry i of the counter list is level number i.</summary>
    public List<string> Levels { get; set; } = [];

    public RateLimitSettings Limits { get; set; } = new();

    public ConnectionSettings Connections { get; set; } = new();

    /// <summary>What a new, empty database starts with.</summary>
    public SeedSettings Seed { get; set; } = new();

    /// <summary>Largest report body read, in bytes; a report is a few short fields.</summary>
    public int MaxReportBytes { get; set; } = 4096;

    /// <summary>
    /// Addresses of the studio's own load balancers or proxies. Only a request from one of these may name its
    /// client in X-Forwarded-For; from anyone else the header is ignored, so no caller can pick the address its
    /// rate limit is counted under.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Write a line for every request (address, method, path, status, time taken) in the log's Tidewire.Server.Access category.</summary>
    public bool AccessLog { get; set; } = true;

    /// <summary>Set cookies for https only: on whenever the studio page is served over TLS.</summary>
    public bool SecureCookies { get; set; }

    public static StudioSettings Read(IConfiguration configuration)
    {
        var settings = new StudioSettings();
        configuration.GetSection("Studio").Bind(settings);
        return settings;
    }
}

/// <summary>Requests per address per minute, each kind counted apart.</summary>
public sealed class RateLimitSettings
{
    public int ReportsPerMinute { get; set; } = 60;

    public int ReadsPerMinute { get; set; } = 600;

    public int LoginsPerMinute { get; set; } = 10;
}

/// <summary>How many connections stay open, and for how long an idle one waits for its next request.</summary>
public sealed class ConnectionSettings
{
    /// <summary>Most connections open at once; lowered at start to what the process's open-files limit leaves room for.</summary>
    public int Max { get; set; } = 1000;

    /// <summary>Seconds a connection may wait for a request (a new one, or the next on a kept-alive one) before it is closed.</summary>
    public int IdleSeconds { get; set; } = 10;
}

/// <summary>The first version document and announcements of a new database.</summary>
public sealed class SeedSettings
{
    /// <summary>Empty: the tidewire program's own version name.</summary>
    public string Version { get; set; } = "";

    public string NotesEnglish { get; set; } = "";

    public string NotesSimplified { get; set; } = "";

    public string NotesTraditional { get; set; } = "";

    public List<SeedNotice> Notices { get; set; } = [];
}

/// <summary>One seeded announcement: a language ("en", "cn", "cntw"), a title and a text.</summary>
public sealed class SeedNotice
{
    public string Language { get; set; } = "";

    public string Title { get; set; } = "";

    public string Text { get; set; } = "";
}
