using System.Collections;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Online;

/// <summary>Sends one record about this installation each time its scene starts: the app-open report.</summary>
public sealed class SetOpen : Behaviour
{
    public const string ReportPath = "/tidewire/set";

    public override void Start() => StartCoroutine(Report());

    IEnumerator Report()
    {
        var settings = Application.Settings;
        var form = new WebForm()
            .AddField("key", settings.AccessKey)
            .AddField("id", "0")
            .AddField("name", Application.DeviceModel)
            .AddField("code", Application.DeviceUniqueIdentifier)
            .AddField("platform", Application.OperatingSystem);

        // The echo service only needs to see the request: its answer is never read or waited for.
        if (settings.IpEchoService.Length > 0)
        {
            WebRequest.Get(settings.IpEchoService).Send();
        }

        // Not disposed with the step: a report already on its way is finished even when the scene
        // changes under it (the start-up screen moves on as soon as the version is known).
        var www = StudioServer.PostToApi(ReportPath, form);
        yield return www.Send();
        if (!www.IsNetworkError)
        {
            Log.Info(www.Text);
        }

        www.Dispose();
    }
}
