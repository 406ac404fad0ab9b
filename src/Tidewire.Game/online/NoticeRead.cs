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
                ReadJson(PersistentData.ReadAllText(Notice.CacheFile));
                return;
            }

            Log.Info("文件被修改，重新从服务器拉取");
        }
        else
        {
            Log.Info("文件不存在，重新从服务器拉取");
        }

        _Notice!.Take(0);
    }

    public void ReadJson(string txt)
    {
        js = Json.Parse(txt);
        int a = OnlineLanguage.DataIndex;
        length = js["data"]![a]!["length"]!.GetValue<int>();
        ReadMessage(a);
    }

    public void ReadMessage(int a)
    {
        if (ok)
        {
            return;
        }

        // Every announcement is read before any entry is made: a file short of its "length" shows nothing.
        var notices = js!["data"]![a]!["notice"]!;
        title = new string[length];
        _text = new string[length];
        for (int i = 0; i < length; i++)
        {
            title[i] = notices[i]!["title"]!.GetValue<string>();
            _text[i] = notices[i]!["text"]!.GetValue<string>();
        }

        for (int i = 0; i < length; i++)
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
