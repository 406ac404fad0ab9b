using System.Collections;
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>
/// The start-up screen's version check: asks the studio's web server which version is current and
/// which may still be played, opens the update window for a different current version, goes on to
/// "newBegin" for an accepted version or an unreachable server, and stops for a rejected one.
/// "WebYes" records whether the server's answer was read, for the online features after it.
/// </summary>
public sealed class LoadLevel : Behaviour
{
    public Text? Ver;
    public Text? DeviceModel;

    /// <summary>While active the matching waits; active at start, the check is not made at all.</summary>
    public GameObject? check;

    /// <summary>Status messages: 0 asking, 1 answer read, 2 going on, 3 this version can no longer be played.</summary>
    public GameObject?[] text = [];

    public string[] canVer = [];

    /// <summary>2 no answer read yet, 1 answer read and matching due, 0 matching done.</summary>
    public int y = 2;

    public GameObject? updatetab;
    public Text? localver;
    public Text? cloudver;
    public Text? UpdateContent;
    public GameObject? One;
    public GameObject? Two;
    public GameObject? Three;

    public const string VersionPath = "/tidewire/version.json";
    public const string NextScene = "newBegin";

    public override void Start()
    {
        Ver!.text = "v" + Application.Version;
        DeviceModel!.text = Application.DeviceModel;
        if (!check!.ActiveInHierarchy && y == 2)
        {
            StartCoroutine(GetCheck());
        }
    }

    public override void Update()
    {
        if (!check!.ActiveInHierarchy && y == 1)
        {
            forVer();
            y = 0;
        }
    }

    public IEnumerator GetCheck()
    {
        using var www = StudioServer.GetFromWeb(VersionPath);
        yield return www.Send();
        if (StudioServer.Failed(www))
        {
            Unreachable("Unable to connect to server");
            yield break;
        }

        if (VersionDocument.Read(www.Text) is not { } android)
        {
            // An answer that is not the version document: the player goes on as if the server were down,
            // and nothing after this trusts a server that sent it.
            Unreachable("Unable to connect to server: the version document could not be read");
            yield break;
        }

        string version = android.Version;
        if (version != Application.Version)
        {
            UpdateContent!.text = android.Notes(OnlineLanguage.Member);
            updatetab!.SetActive(true);
            localver!.text = Application.Version;
            cloudver!.text = version;
        }

        canVer = android.CanVer.Split('|');
        text[0]!.SetActive(false);
        text[1]!.SetActive(true);
        Store.SetInt(PrefKeys.WebYes, 1);
        y = 1;
    }

    void Unreachable(string message)
    {
        Store.SetInt(PrefKeys.WebYes, 0);
        StudioServer.Unreachable(message, web: true);
        text[0]!.SetActive(false);
        text[2]!.SetActive(true);
        SceneManagement.LoadSceneAsync(NextScene);
    }

    public void forVer()
    {
        for (int i = 0; i < canVer.Length; i++)
        {
            if (Application.Version == canVer[i])
            {
                text[1]!.SetActive(false);
                text[2]!.SetActive(true);
                SceneManagement.LoadSceneAsync(NextScene);
                return;
            }

            if (i == canVer.Length - 1)
            {
                text[1]!.SetActive(false);
                text[3]!.SetActive(true);
                return;
            }
        }
    }

    public void SelectUpdate()
    {
        One!.SetActive(false);
        Two!.SetActive(true);
    }

    public void CancelUpdate()
    {
        One!.SetActive(false);
        Three!.SetActive(true);
    }

    public void ResetUpdate()
    {
        Three!.SetActive(false);
        One!.SetActive(true);
    }

    public void Cancel2Update()
    {
        Two!.SetActive(false);
        Three!.SetActive(true);
    }

    public void EscWindow() => Invoke(nameof(falseUI), 0.7f);

    public void falseUI() => updatetab!.SetActive(false);

    /// <summary>The "android" object of the version document, its members read as strings.</summary>
    sealed record VersionDocument(JsonObject Android, string Version, string CanVer)
    {
        public static VersionDocument? Read(string body)
        {
            JsonNode root;
            try
            {
                root = Json.Parse(body);
            }
            catch (FormatException)
            {
                return null;
            }

            return root is JsonObject doc && doc["android"] is JsonObject android
                && Member(android, "version") is { } version && Member(android, "canver") is { } canver
                ? new VersionDocument(android, version, canver)
                : null;
        }

        /// <summary>The release notes in a language; a document without them shows none.</summary>
        public string Notes(string member) => Member(Android, member) ?? "";

        /// <summary>A member that is a JSON string; anything else reads as missing.</summary>
        public static string? Member(JsonObject o, string member) =>
            o[member] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : null;
    }
}
