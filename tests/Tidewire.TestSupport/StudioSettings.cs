using Tidewire.Platform.Hosting;

namespace Tidewire.TestSupport;

/// <summary>The settings that point the running game at a studio server of the test's own.</summary>
static class StudioSettings
{
    /// <summary>
    /// Points the current engine's game at <paramref name="server"/> for its web pages, its API and its
    /// address echo, signing with <paramref name="accessKey"/> and telling <paramref name="version"/> as its own.
    /// </summary>
    public static void PointAt(string server, string accessKey, string version)
    {
        Application.Settings = new AppSettings { WebServer = server, ApiServer = server, IpEchoService = AppSettings.Url(server, "/ip"), AccessKey = accessKey };
        Application.Version = version;
    }
}
