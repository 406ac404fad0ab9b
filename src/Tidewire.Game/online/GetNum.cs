using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>
/// The play counters of the five carousel levels: fetched once when the menu starts, shown as the
/// pass and perfect line of the level in view. "Web" records whether they were read, which decides
/// whether a won run is reported.
/// </summary>
public sealed class GetNum : Behaviour
{
    public GameObject? Num;
    public Text? LevelNum;
    public string[] pass = ["", "", "", "", ""];
    public string[] perfect = ["", "", "", "", ""];
    public bool Done;

    public const string CounterPath = "/tidewire/getlevel";

    public override void Start() => StartCoroutine(GetLevel());

    public IEnumerator GetLevel() => ApiDocument.ReadOnce(CounterPath, Read, Answered, () => Done, () => Done = true);

    void Answered(ApiAnswer answer, string body)
    {
        switch (answer)
        {
            case ApiAnswer.Taken:
                Num!.SetActive(true);
                SetLanguageNum();
                Store.SetInt(PrefKeys.Web, 1);
                break;
            case ApiAnswer.Unreadable:
                // Counters that do not read are treated like no counters: nothing is shown and no
                // won run is reported against a server that answers this way.
                Log.Error("the play counters could not be read: " + Preview(body));
                WebError();
                break;
            case ApiAnswer.Failed:
            case ApiAnswer.Off:
                WebError();
                break;
        }
    }

    /// <summary>Takes entries 0 to 4 of the answer, or nothing when any of them is not a pair of counts.</summary>
    bool Read(JsonNode root)
    {
        if (root is not JsonArray list || list.Count < pass.Length)
        {
            return false;
        }

        var read = new (string Pass, string Perfect)[pass.Length];
        for (int i = 0; i < read.Length; i++)
        {
            if (list[i] is not JsonObject entry || Count(entry, "pass") is not { } p || Count(entry, "perfect") is not { } q)
            {
                return false;
            }

            read[i] = (p, q);
        }

        for (int i = 0; i < read.Length; i++)
        {
            (pass[i], perfect[i]) = read[i];
        }

        return true;
    }

    static string? Count(JsonObject entry, string member) =>
        entry[member] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    static string Preview(string text) => text.Length > 80 ? text[..80] + "..." : text;

    /// <summary>
    /// The carousel position whose counts the line shows; unset, the one stored under "levelNum". The
    /// level-selection screen sets it to the level chosen there.
    /// </summary>
    public int? Level;

    /// <summary>The counter line of <see cref="Level"/>, with the chosen language's labels.</summary>
    public void SetLanguageNum()
    {
        // The counters cover positions 0 to 4; a stored position past them is read as the nearest.
        int levelNum = Level ?? Math.Clamp(Store.GetInt(PrefKeys.LevelNum), 0, pass.Length - 1);
        if (levelNum < 0 || levelNum >= pass.Length)
        {
            // A level the studio keeps no counts for.
            LevelNum!.text = "";
            return;
        }

        var (passLabel, perfectLabel) = Store.GetString(PrefKeys.LanguageKey) switch
        {
            OnlineLanguage.Simplified => ("通关：", "  完美："),
            OnlineLanguage.Traditional => ("通關：", "  完美："),
            _ => ("Pass:", "  Perfect:"),
        };
        LevelNum!.text = passLabel + pass[levelNum] + perfectLabel + perfect[levelNum];
    }

    /// <summary>The English counter line of level number <paramref name="i"/>, whatever the language.</summary>
    public string GetNumLevel(int i) => "Pass:" + pass[i] + "  Perfect:" + perfect[i];

    public void WebError()
    {
        Store.SetInt(PrefKeys.Web, 0);
        StudioServer.Unreachable(OnlineLanguage.ConnectionError);
    }
}
