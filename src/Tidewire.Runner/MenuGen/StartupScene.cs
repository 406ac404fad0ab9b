/*
 * Describes the start-up scene as a tree of nodes and performs none of the version check itself.
 * Build makes the camera, the check object, the canvas and the event system, and the parts find
 * each other only through string ids. The LoadLevel component made in CheckObject refers to ids
 * such as "ver", "status0" and "page1", which Build and UpdateWindow give to their nodes. The
 * window's buttons go the other way, calling LoadLevel methods through Handler. The compiler
 * checks neither direction, so an id or method name must be changed on both sides together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The start-up scene, first in the scene list: the version check with its four status lines and the
/// update window, and the app-open report. It goes on to the boot scene "newBegin".
/// </summary>
static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>
    /// The order counts: an entry's index becomes its label's id and its place in LoadLevel's
    /// "text" list, and Build gives index 3 the red tint. A line inserted before the last one would
    /// move the tint to the wrong message.
    /// </summary>
    static readonly string[] Statuses =
    [
        "Checking for a new version…",
        "Checking this version…",
        "Starting…",
        "This version can no longer be played.\nPlease install the new version to go on.",
    ];

    public static SceneDocument Build()
    {
        var doc = new SceneDocument { Name = Name };
        doc.Objects.Add(Camera(new Color(0.03f, 0.04f, 0.08f, 1f)));
        doc.Objects.Add(CheckObject());

        var canvas = Canvas();
        doc.Objects.Add(canvas);
        canvas.AddChild(Label("Name", "TIDEWIRE", 120, new Vector2(0, 120), new Vector2(1400, 160), color: Gold));
        // The labels share one position and size, so two active at once would print over each
        // other. The document therefore starts with status0 on and the rest off.
        for (int i = 0; i < Statuses.Length; i++)
        {
            var status = canvas.AddChild(Label($"Status{i}", Statuses[i], 40, new Vector2(0, -60), new Vector2(1400, 140), $"status{i}", i == 3 ? new Color(1f, 0.55f, 0.5f, 1f) : Dim));
            status.Active = i == 0;
        }

        canvas.AddChild(WithText(Pinned("Version", new Vector2(0, 0), new Vector2(170, 40), new Vector2(300, 50), "ver"), "", 28, Dim, "MiddleLeft"));
        canvas.AddChild(WithText(Pinned("DeviceModel", new Vector2(1, 0), new Vector2(-370, 40), new Vector2(700, 50), "model"), "", 28, Dim, "MiddleRight"));

        // Nothing blocks the check in this game: the blocking object is there, switched off.
        var block = canvas.AddChild(FullScreen("Check", "check"));
        block.Active = false;

        canvas.AddChild(UpdateWindow());
        doc.Objects.Add(EventSystem());
        return doc;
    }

    static ObjectNode CheckObject()
    {
        var o = new ObjectNode { Name = "VersionCheck" };
        // A reference with a second argument names a component on the node, here the Text to write
        // to. Those without one, such as "check", "updatetab" and the three pages, stand for the
        // node itself.
        var check = o.Add("LoadLevel", "loadlevel")
            .Set("Ver", SceneValue.Ref("ver", "Text"))
            .Set("DeviceModel", SceneValue.Ref("model", "Text"))
            .Set("check", SceneValue.Ref("check"))
            .Set("updatetab", SceneValue.Ref("updatetab"))
            .Set("localver", SceneValue.Ref("localver", "Text"))
            .Set("cloudver", SceneValue.Ref("cloudver", "Text"))
            .Set("UpdateContent", SceneValue.Ref("updatecontent", "Text"))
            .Set("One", SceneValue.Ref("page1"))
            .Set("Two", SceneValue.Ref("page2"))
            .Set("Three", SceneValue.Ref("page3"));
        // The ids are rebuilt from the index alone, status0 to status3, so this list keeps the
        // length and order of the labels made in Build.
        check.Fields!["text"] = new JsonArray([.. Statuses.Select((_, i) => (JsonNode)SceneValue.Ref($"status{i}"))]);
        o.Add("SetOpen");
        return o;
    }

    /// <summary>
    /// The first argument must stay equal to the id CheckObject gives the LoadLevel component.
    /// </summary>
    static JsonObject Handler(string method) => Call("loadlevel", "LoadLevel", method);

    /// <summary>The update window: the release notes, where to get the new version, and playing on for now.</summary>
    static ObjectNode UpdateWindow()
    {
        var window = Picture(FullScreen("UpdateWindow", "updatetab"), new Color(0.02f, 0.03f, 0.06f, 0.75f), raycast: true);
        window.Active = false;
        // The with expression copies the shared panel colour and makes the copy opaque, leaving
        // the colour other screens use unchanged.
        var box = window.AddChild(Picture(At("Box", Vector2.Zero, new Vector2(1300, 820)), UiNodes.Panel with { A = 1f }, raycast: true));

        // The three pages fill the same area of the box, so only this one starts active; LoadLevel
        // holds them as One, Two and Three.
        var one = box.AddChild(At("One", Vector2.Zero, new Vector2(1300, 820), "page1"));
        one.AddChild(Label("Heading", "A new version is out", 60, new Vector2(0, 330), new Vector2(1200, 90), color: Gold));
        one.AddChild(WithText(At("Installed", new Vector2(-300, 240), new Vector2(560, 60)), "Installed", 30, Dim));
        one.AddChild(WithText(At("Latest", new Vector2(300, 240), new Vector2(560, 60)), "Latest", 30, Dim));
        one.AddChild(Label("LocalVer", "", 44, new Vector2(-300, 185), new Vector2(560, 64), "localver"));
        one.AddChild(Label("CloudVer", "", 44, new Vector2(300, 185), new Vector2(560, 64), "cloudver", Gold));
        one.AddChild(WithText(At("Notes", new Vector2(0, -20), new Vector2(1140, 300), "updatecontent"), "", 34, alignment: "UpperLeft"));
        one.AddChild(Button(At("Update", new Vector2(-220, -320), new Vector2(380, 100)), "Get it", 40, Handler("SelectUpdate")));
        one.AddChild(Button(At("Later", new Vector2(220, -320), new Vector2(380, 100)), "Not now", 40, Handler("CancelUpdate")));

        var two = box.AddChild(At("Two", Vector2.Zero, new Vector2(1300, 820), "page2"));
        two.Active = false;
        two.AddChild(Label("Heading", "Getting the new version", 60, new Vector2(0, 330), new Vector2(1200, 90), color: Gold));
        two.AddChild(Label("Where", "Download it from the studio's page,\nthen start the new version.", 40, new Vector2(0, 80), new Vector2(1200, 200)));
        two.AddChild(Button(At("Done", new Vector2(0, -320), new Vector2(380, 100)), "Done", 40, Handler("Cancel2Update")));

        var three = box.AddChild(At("Three", Vector2.Zero, new Vector2(1300, 820), "page3"));
        three.Active = false;
        three.AddChild(Label("Heading", "Play this version for now?", 60, new Vector2(0, 330), new Vector2(1200, 90), color: Gold));
        three.AddChild(Label("Hint", "You can update any time from the studio's page.", 36, new Vector2(0, 80), new Vector2(1200, 120), color: Dim));
        three.AddChild(Button(At("Back", new Vector2(-220, -320), new Vector2(380, 100)), "Back", 40, Handler("ResetUpdate")));
        three.AddChild(Button(At("Close", new Vector2(220, -320), new Vector2(380, 100)), "Close", 40, Handler("EscWindow")));
        return window;
    }
}
