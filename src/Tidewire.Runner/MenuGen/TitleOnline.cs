using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The title scene's online parts: the play-counter line, the announcement stamp check and download,
/// and the announcement panel's list with its title and message areas.
/// </summary>
static class TitleOnline
{
    public const string EntryTemplate = "templates/notice-entry.template.json";

    /// <summary>The components that fetch counters and announcements; the menu reaches them by these ids.</summary>
    public static ObjectNode OnlineObject(string newsButton)
    {
        var o = new ObjectNode { Name = "Online" };
        o.Add("GetNum", "getnum").Set("Num", SceneValue.Ref("counters")).Set("LevelNum", SceneValue.Ref("counterline", "Text"));
        o.Add("Notice", "notice")
            .Set("_NoticeRead", SceneValue.Ref("noticeread"))
            .Set("notifications", SceneValue.Ref("notifications"))
            .Set("button", SceneValue.Ref(newsButton, "Button"));
        o.Add("NoticeRead", "noticeread")
            .Set("_Notice", SceneValue.Ref("notice"))
            .Set("Prefab", SceneValue.Asset(EntryTemplate))
            .Set("content", SceneValue.Ref("noticelist"));
        o.Add("NoticeDate").Set("_Notice", SceneValue.Ref("notice"));
        return o;
    }

    /// <summary>The pass and perfect counts of the level in view, hidden until the counters arrive.</summary>
    public static ObjectNode CounterLine(Vector2 anchor, Vector2 position)
    {
        var line = Pinned("Counters", anchor, position, new Vector2(560, 56), "counters");
        line.Active = false;
        line.AddChild(Label("CounterLine", "", 30, Vector2.Zero, new Vector2(560, 56), "counterline", Dim));
        return line;
    }

    /// <summary>
    /// The list of announcements on the left, the one chosen on the right. The list grows with its entries
    /// inside a view that clips it to its place and scrolls it by dragging, so a long list never reaches
    /// the Back button below.
    /// </summary>
    public static void NoticeList(ObjectNode panel)
    {
        var view = panel.AddChild(Picture(At("ListView", new Vector2(-560, -20), new Vector2(560, 660), "noticeview"), new Color(1f, 1f, 1f, 0f), raycast: true));
        view.Add("ScrollRect").Set("Content", SceneValue.Ref("noticelist", "RectTransform")).Set("Horizontal", false);
        var list = view.AddChild(Ui("List", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560, 660), "noticelist", pivot: new Vector2(0.5f, 1f)));
        list.Add("VerticalLayoutGroup").Set("Spacing", 16f).Set("ChildForceExpandHeight", false).Set("ChildControlHeight", false);
        list.Add("ContentSizeFitter").Set("VerticalFit", "PreferredSize");

        panel.AddChild(Picture(At("Reading", new Vector2(300, -20), new Vector2(1040, 660)), new Color(1f, 1f, 1f, 0.05f)));
        // Two lines of title above the message; a longer one shows its first two.
        var title = panel.AddChild(WithText(At("NoticeTitle", new Vector2(300, 255), new Vector2(980, 110)), "", 46, Gold, "UpperLeft"));
        title.Tag = "title";
        ClipLines(title);

        // A long message grows inside its own clipping view, dragged to read on, as the list does.
        var reading = panel.AddChild(Picture(At("MessageView", new Vector2(300, -60), new Vector2(980, 520), "noticemessageview"), new Color(1f, 1f, 1f, 0f), raycast: true));
        reading.Add("ScrollRect").Set("Content", SceneValue.Ref("noticemessage", "RectTransform")).Set("Horizontal", false);
        var message = reading.AddChild(WithText(Ui("NoticeMessage", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(980, 520), "noticemessage", pivot: new Vector2(0.5f, 1f)), "", 34, alignment: "UpperLeft"));
        message.Add("ContentSizeFitter").Set("VerticalFit", "PreferredSize");
        message.Tag = "message";
    }

    /// <summary>Lines past the text's own box are not drawn: a long title stays in its place.</summary>
    static void ClipLines(ObjectNode o) => o.Components!.Single(c => c.Type == "Text").Set("ClipVertically", true);

    /// <summary>One entry of the list: its title as a button that shows it on the right.</summary>
    public static ObjectNode NoticeEntry()
    {
        var entry = Button(At("NoticeEntry", Vector2.Zero, new Vector2(560, 96), "entry"), "", 32, SceneValue.Call(SceneValue.Ref("entry", "NoticeButton"), "ReadMessage"));
        // Titles read from the left on one line; a long one runs to the entry's edge, where the entry clips it.
        var caption = entry.Children![0];
        caption.Id = "entrycaption";
        caption.Rect!["SizeDelta"] = SceneValue.From(new Vector2(520, 96));
        caption.Components!.Single(c => c.Type == "Text").Set("Wrap", false).Set("Alignment", "MiddleLeft");
        entry.Add("RectMask2D");
        entry.Add("NoticeButton").Set("_text", SceneValue.Ref("entrycaption", "Text"));
        return entry;
    }
}
