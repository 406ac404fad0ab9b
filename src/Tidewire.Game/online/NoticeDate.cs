using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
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

    public IEnumerator GetDate() => ApiDocument.ReadOnce(StampPath, TakeStamp, Answered, () => Done, () => Done = true);

    void Answered(ApiAnswer answer, string _)
    {
        if (answer == ApiAnswer.Unreadable)
        {
            Log.Error("the announcement stamp could not be read");
        }
        else if (answer == ApiAnswer.Taken)
        {
            Compare();
        }
    }

    /// <summary>
    /// Downloads the announcements when the stamp is newer than the one seen, or opens the cached ones.
    /// The download stores the stamp once its file is cached, so one that fails is tried at the next start.
    /// </summary>
    void Compare()
    {
        if (Store.HasKey(PrefKeys.Date) && Store.GetInt(PrefKeys.Date) >= date)
        {
            Log.Info("无新公告，读取本地缓存");
            _Notice!.button!.Interactable = true;
            return;
        }

        if (Store.HasKey(PrefKeys.Date))
        {
            Log.Info("有新的公告");
        }

        _Notice!.TakeNewer(date);
    }

    /// <summary>Takes the chosen language's stamp, or nothing when the answer is not a stamp document.</summary>
    bool TakeStamp(JsonNode root)
    {
        if (root is JsonObject doc && doc["date"] is JsonObject stamps
            && stamps[OnlineLanguage.Member] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int stamp))
        {
            date = stamp;
            return true;
        }

        return false;
    }
}
