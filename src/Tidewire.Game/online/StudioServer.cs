using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;

namespace Tidewire.Game.Online;

/// <summary>
/// The studio's servers as the settings name them. The addresses are settings, never constants: a
/// studio moves its servers without a new build, and a player's copy can point at a local one.
/// </summary>
static class StudioServer
{
    /// <summary>A request to the web server (the version document), with the 10 s time-out every request has.</summary>
    public static WebRequest GetFromWeb(string path) => WebRequest.Get(AppSettings.Url(Application.Settings.WebServer, path));

    /// <summary>A request to the API server (counters, reports, announcements).</summary>
    public static WebRequest GetFromApi(string path) => WebRequest.Get(AppSettings.Url(Application.Settings.ApiServer, path));

    public static WebRequest PostToApi(string path, WebForm form) => WebRequest.Post(AppSettings.Url(Application.Settings.ApiServer, path), form);

    /// <summary>
    /// Tells of a server that could not be reached: an error the player sees as a red toast, or, when
    /// the settings name no server at all (a copy built to play offline), a plain line.
    /// </summary>
    public static void Unreachable(string message, bool web = false)
    {
        var settings = Application.Settings;
        if ((web ? settings.WebServer : settings.ApiServer).Length == 0)
        {
            Log.Info($"{message} (no studio server is set: {(web ? "WebServer" : "ApiServer")} in {AppSettings.FileName})");
            return;
        }

        Log.Error(message);
    }

    /// <summary>The request failed before or at the server: no answer, no connection, or a status of 400 or more.</summary>
    public static bool Failed(WebRequest www) => www.IsNetworkError || www.IsHttpError;
}
