using Microsoft.Extensions.Configuration;

namespace Tidewire.Server;

/// <summary>Where the settings come from, later ones winning: studio-server.json beside the program, TIDEWIRE_SERVER_ variables, the command line.</summary>
public static class StudioConfiguration
{
    public const string FileName = "studio-server.json";
    public const string EnvironmentPrefix = "TIDEWIRE_SERVER_";

    public static StudioSettings Load(IEnumerable<KeyValuePair<string, string?>> overrides, string? folder = null)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(folder ?? AppContext.BaseDirectory)
            .AddJsonFile(FileName, optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(overrides)
            .Build();
        return StudioSettings.Read(configuration);
    }
}
