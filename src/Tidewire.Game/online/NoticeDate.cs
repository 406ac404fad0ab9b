using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>
/// Asks for the announcement stamp once when the menu starts, and downloads the announcements when
/// the chosen language's stamp is newer than the one this device has seen.
/// </summary>
public sealed class NoticeDate : Behaviour
{
    public Notice? _Notice;
    public int date;
    public bool Done;

    public const string StampPath = "/tidewire/Notifications/date.json";

    public override void Start() => StartCoroutine(GetDate());

    public IEnumerator GetDate()
    {
        if (Done)
        {
            yield break;
        }

        using var www = StudioServer.GetFromApi(StampPath);
        yield return www.Send();
        if (StudioServer.Failed(www))
        {
            yield break;
        }

        if (Store.GetInt(PrefKeys.WebYes) == 1)
        {
            if (Stamp(www.Text) is not { } stamp)
            {
                Log.Error("the announcement stamp could not be read");
                yield break;
            }

            date = stamp;
            if (Store.HasKey(PrefKeys.Date))
            {
                if (Store.GetInt(PrefKeys.Date) < date)
                {
                    Log.Info("有新的公告");
                    Store.SetInt(PrefKeys.Date, date);
                    _Notice!.Take(1);
                }
                else
                {
                    Log.Info("无新公告，读取本地缓存");
                    _Notice!.button!.Interactable = true;
                }
            }
            else
            {
                Store.SetInt(PrefKeys.Date, date);
                _Notice!.Take(1);
            }
        }

        Done = true;
    }

    /// <summary>The chosen language's stamp, or null when the answer is not a stamp document.</summary>
    static int? Stamp(string body)
    {
        try
        {
            return Json.Parse(body) is JsonObject doc && doc["date"] is JsonObject stamps
                && stamps[OnlineLanguage.Member] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int stamp)
                ? stamp
                : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
