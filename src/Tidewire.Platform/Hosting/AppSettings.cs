using System.Collections;
using Microsoft.Extensions.Configuration;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// The application's settings: the section "Tidewire" of appsettings.json beside
/// the executable, overridden by environment variables named either
/// TIDEWIRE_&lt;Name&gt; or Tidewire__&lt;Name&gt; (for example TIDEWIRE_ApiServer,
/// Tidewire__AccessKey; names are not case-sensitive). The access key is a
/// secret: <see cref="ToString"/> and every log line leave it out.
/// </summary>
public sealed class AppSettings
{
    public const string SectionName = "Tidewire";
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "TIDEWIRE_";

    /// <summary>Base address of the studio's web server (version document).</summary>
    public string WebServer { get; init; } = "";

    /// <summary>Base address of the studio's API server (announcements, play counters, reports).</summary>
    public string ApiServer { get; init; } = "";

    /// <summary>Full address of the public IP-echo service.</summary>
    public string IpEchoService { get; init; } = "";

    /// <summary>Access key sent with the open report. Secret: never log or show it.</summary>
    public string AccessKey { get; init; } = "";

    /// <summary>
    /// A development build: every scene shows the log's errors on screen (what <c>play --dev</c>
    /// asks for one run). "true" or "false"; players' copies leave it out.
    /// </summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>Web addresses the game's link buttons open, by name (the section "Tidewire:Links").</summary>
    public IReadOnlyDictionary<string, string> Links { get; init; } = new Dictionary<string, string>();

    /// <summary>Loads the file in <paramref name="directory"/> (default: beside the executable) and the process environment.</summary>
    public static AppSettings Load(string? directory = null) => Load(directory, ProcessEnvironment());

    /// <summary>Loads the file in <paramref name="directory"/> and then the overrides in <paramref name="environment"/> (variable name to value).</summary>
    public static AppSettings Load(string? directory, IEnumerable<KeyValuePair<string, string?>> environment)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(directory ?? AppContext.BaseDirectory, FileName), optional: true, reloadOnChange: false)
            .AddInMemoryCollection(EnvironmentOverrides(environment));
        return FromConfiguration(builder.Build());
    }

    /// <summary>Reads the settings from the "Tidewire" section of any configuration.</summary>
    public static AppSettings FromConfiguration(IConfiguration configuration)
    {
        var s = configuration.GetSection(SectionName);
        return new AppSettings
        {
            WebServer = s[nameof(WebServer)] ?? "",
            ApiServer = s[nameof(ApiServer)] ?? "",
            IpEchoService = s[nameof(IpEchoService)] ?? "",
            AccessKey = s[nameof(AccessKey)] ?? "",
            DevelopmentBuild = bool.TryParse(s[nameof(DevelopmentBuild)], out bool dev) && dev,
            Links = s.GetSection(nameof(Links)).GetChildren()
                .Where(c => c.Value is not null)
                .ToDictionary(c => c.Key, c => c.Value!, StringComparer.Ordinal),
        };
    }

    /// <summary>Maps TIDEWIRE_X and Tidewire__X variables to configuration keys "Tidewire:X".</summary>
    public static IEnumerable<KeyValuePair<string, string?>> EnvironmentOverrides(IEnumerable<KeyValuePair<string, string?>> environment)
    {
        foreach (var (name, value) in environment)
        {
            string? rest = null;
            // "Tidewire__" also begins with "TIDEWIRE_" when case is ignored, so it is tried first.
            if (name.StartsWith(SectionName + "__", StringComparison.OrdinalIgnoreCase))
            {
                rest = name[(SectionName.Length + 2)..];
            }
            else if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            {
                rest = name[EnvironmentPrefix.Length..];
            }

            if (!string.IsNullOrEmpty(rest))
            {
                yield return new($"{SectionName}:{rest.Replace("__", ":", StringComparison.Ordinal)}", value);
            }
        }
    }

    /// <summary>
    /// Joins a base address and a path with exactly one "/" between them
    /// ("http://host:5080/" + "/tidewire/getlevel").
    /// </summary>
    public static string Url(string baseAddress, string path) =>
        baseAddress.TrimEnd('/') + "/" + path.TrimStart('/');

    public override string ToString() =>
        $"WebServer = {WebServer}, ApiServer = {ApiServer}, IpEchoService = {IpEchoService}, AccessKey = {(AccessKey.Length == 0 ? "(not set)" : "(set)")}";

    static IEnumerable<KeyValuePair<string, string?>> ProcessEnvironment()
    {
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            yield return new((string)e.Key, e.Value as string);
        }
    }
}
