/*
 * Checks how AppSettings are put together from a settings file in a folder and from environment
 * pairs given to Load, with the environment winning. Most tests write the file into a temporary
 * folder that is deleted when the test ends; the last reads the one in the source tree. The rest
 * cover ToString, which must not print the access key, and the joining of addresses.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Tests.Storage;

namespace Tidewire.Platform.Tests.Hosting;

public class AppSettingsTests
{
    const string File = """
        {
          "Tidewire": {
            "WebServer": "http://web.example:5080",
            "ApiServer": "http://api.example:5080",
            "IpEchoService": "http://echo.example/ip",
            "AccessKey": "from-file-key"
          }
        }
        """;

    static TempFolder WithFile()
    {
        var folder = new TempFolder();
        // The constant File above hides the System.IO class of that name within this class, so the
        // full name is needed.
        System.IO.File.WriteAllText(folder.File(AppSettings.FileName), File);
        return folder;
    }

    [Fact]
    public void SettingsComeFromTheFile()
    {
        using var folder = WithFile();

        var s = AppSettings.Load(folder.Path, []);

        Assert.Equal("http://web.example:5080", s.WebServer);
        Assert.Equal("http://api.example:5080", s.ApiServer);
        Assert.Equal("http://echo.example/ip", s.IpEchoService);
        Assert.Equal("from-file-key", s.AccessKey);
    }

    [Fact]
    public void EnvironmentVariablesOverrideTheFileInEitherForm()
    {
        using var folder = WithFile();
        // Both the TIDEWIRE_ and the Tidewire__ prefix count, in either letter case. A bare
        // WebServer has no prefix and is ignored, so the file's value stays.
        var env = new Dictionary<string, string?>
        {
            ["TIDEWIRE_ApiServer"] = "http://127.0.0.1:6000",
            ["Tidewire__AccessKey"] = "env-key",
            ["tidewire_ipechoservice"] = "http://127.0.0.1:6000/ip",
            ["WebServer"] = "http://not-ours",
            ["PATH"] = "/usr/bin",
        };

        var s = AppSettings.Load(folder.Path, env);

        Assert.Equal("http://web.example:5080", s.WebServer);
        Assert.Equal("http://127.0.0.1:6000", s.ApiServer);
        Assert.Equal("http://127.0.0.1:6000/ip", s.IpEchoService);
        Assert.Equal("env-key", s.AccessKey);
    }

    [Fact]
    public void AMissingFileGivesEmptySettings()
    {
        using var folder = new TempFolder();

        // A missing file doesn't throw, and environment pairs still apply.
        var s = AppSettings.Load(folder.Path, [new("TIDEWIRE_WebServer", "http://only-this")]);

        Assert.Equal("http://only-this", s.WebServer);
        Assert.Equal("", s.ApiServer);
        Assert.Equal("", s.AccessKey);
    }

    [Fact]
    public void TheAccessKeyIsNeverShown()
    {
        // ToString may tell only whether a key is set, so settings can be logged without printing
        // it.
        var s = new AppSettings { ApiServer = "http://api", AccessKey = "b56h66lu80xj7s1260kg55j9" };

        Assert.DoesNotContain("b56h66lu80xj7s1260kg55j9", s.ToString(), StringComparison.Ordinal);
        Assert.Contains("AccessKey = (set)", s.ToString(), StringComparison.Ordinal);
        Assert.Contains("AccessKey = (not set)", new AppSettings().ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A slash on both sides becomes one, and a path in the base address, such as /base, is kept.
    /// </summary>
    [Theory]
    [InlineData("http://h:5080", "/tidewire/getlevel", "http://h:5080/tidewire/getlevel")]
    [InlineData("http://h:5080/", "/tidewire/getlevel", "http://h:5080/tidewire/getlevel")]
    [InlineData("http://h/base/", "tidewire/set", "http://h/base/tidewire/set")]
    public void UrlJoinsWithOneSlash(string baseAddress, string path, string expected) =>
        Assert.Equal(expected, AppSettings.Url(baseAddress, path));

    [Fact]
    public void TheShippedFileHasEverySetting()
    {
        // Climbs from the usual bin/configuration/framework output folder to the repository root.
        // With another output depth Load would find no file, and the address checks below would
        // fail.
        var shipped = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Tidewire");

        var s = AppSettings.Load(shipped, []);

        Assert.True(Uri.IsWellFormedUriString(s.WebServer, UriKind.Absolute), s.WebServer);
        Assert.True(Uri.IsWellFormedUriString(s.ApiServer, UriKind.Absolute), s.ApiServer);
        Assert.True(Uri.IsWellFormedUriString(s.IpEchoService, UriKind.Absolute), s.IpEchoService);
    }
}
