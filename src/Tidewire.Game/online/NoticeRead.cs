using System.Text.Json.Nodes;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Online;

/// <summary>
/// Reads the announcement cache when its digest still matches and lists the chosen language's
/// announcements in the panel; a changed or missing cache is downloaded again instead.
/// </summary>
public sealed class NoticeRead : Behaviour
{
    public Notice? _Notice;

    /// <summary>Template of one list entry, carrying a <see cref="NoticeButton"/>.</summary>
    public GameObject? Prefab;

    public Transform? content;
    public string[] title = [];
    public string[] _text = [];
    public JsonNode? js;
    public string text = "";
    public int length;

    /// <summary>The list is built; later readings reuse it.</summary>
    public bool ok;

    /// <summary>The first entry has been shown.</summary>
    public bool first;

    public void ReadTxt()
    {
        if (PersistentData.Exists(Notice.CacheFile) && PersistentData.Exists(Notice.DigestFile))
        {
            string md5 = MD5HashFromFile.GetMD5HashFromFile(PersistentData.FullPath(Notice.CacheFile));
            if (md5 == PersistentData.ReadAllText(Notice.DigestFile))
            {
                if (List(PersistentData.ReadAllText(Notice.CacheFile)) is not { } problem)
                {
                    return;
                }

                // Kept by an older version that cached whatever the server answered: fetched again.
                Log.Info($"the cached announcements cannot be read ({problem}), fetching them again");
            }
            else
            {
                Log.Info("文件被修改，重新从服务器拉取");
            }
        }
        else
        {
            Log.Info("文件不存在，重新从服务器拉取");
        }

        _Notice!.Take(0);
    }

    /// <summary>Lists the chosen language's announcements of <paramref name="txt"/>; a text that is not an announcement file lists nothing.</summary>
    public void ReadJson(string txt)
    {
        if (List(txt) is { } problem)
        {
            Log.Info($"the announcements cannot be read ({problem}); nothing is listed");
        }
    }

    /// <summary>Lists the announcements of <paramref name="txt"/>, or says why it is not an announcement file.</summary>
    string? List(string txt)
    {
        JsonNode parsed;
        try
        {
            parsed = Json.Parse(txt);
        }
        catch (FormatException)
        {
            return "it is not JSON";
        }

        if (AnnouncementFile.Problem(parsed) is { } problem)
        {
            return problem;
        }

        js = parsed;
        int a = OnlineLanguage.DataIndex;
        length = js["data"]![a]!["length"]!.GetValue<int>();
        ReadMessage(a);
        return null;
    }

    public void ReadMessage(int a)
    {
        if (ok)
        {
            return;
        }

        // The file was checked whole before it came here: every announcement up to "length" is there.
        var notices = js!["data"]![a]!["notice"]!;
        title = new string[length];
        _text = new string[length];
        for (int i = 0; i < length; i++)
        {
            title[i] = notices[i]!["title"]!.GetValue<string>();
            _text[i] = notices[i]!["text"]!.GetValue<string>();
        }

        // Past the first ones, a list of thousands would cost every frame and no player reads it.
        int listed = Math.Min(length, AnnouncementFile.MaxListed);
        if (listed < length)
        {
            Log.Info($"the panel lists the first {listed} of {length} announcements");
        }

        for (int i = 0; i < listed; i++)
        {
            var entry = SceneObject.Instantiate(Prefab!, content!);
            var button = entry.GetComponent<NoticeButton>()!;
            button.Text(title[i], _text[i]);
            if (!first)
            {
                button.ReadMessage();
                first = true;
            }
        }

        ok = true;
    }

    public void ResetMessage()
    {
        ok = false;
        first = false;
        foreach (var child in content!.Children.ToList())
        {
            SceneObject.Destroy(child.GameObject);
        }
    }
}
