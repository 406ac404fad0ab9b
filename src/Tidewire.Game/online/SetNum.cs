using System.Collections;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>
/// Reports a won run of this level to the play counters, once: only when the counters were read this
/// run ("Web" 1), so a server that is down or untrusted is not written to.
/// </summary>
public sealed class SetNum : Behaviour
{
    /// <summary>The level's identifier on the server.</summary>
    public string id = "";

    /// <summary>
    /// The access key sent with the report. Scenes leave it empty and the configured key is sent, so the
    /// key lives in the settings, not in content files; a scene that sets one overrides it.
    /// </summary>
    public string key = "";

    public bool done;
    public string perfect = "";
    public string pass = "";

    public const string ReportPath = "/tidewire/setlevel";

    public void Set(string per, string pa)
    {
        if (Store.GetInt(PrefKeys.Web) != 1 || done)
        {
            return;
        }

        perfect = per;
        pass = pa;
        StartCoroutine(Upload());
        done = true;
    }

    IEnumerator Upload()
    {
        var form = new WebForm()
            .AddField("key", key.Length > 0 ? key : Application.Settings.AccessKey)
            .AddField("id", id)
            .AddField("perfect", perfect)
            .AddField("pass", pass);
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
