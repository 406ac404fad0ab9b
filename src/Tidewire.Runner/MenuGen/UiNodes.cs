/*
 * Builds the object nodes of menu scenes as data. Ui writes the rect JSON, and the placing helpers
 * (At, Pinned, FullScreen) only choose its anchors. WithText, Picture and Button add components to
 * the node they are given and return that same node, so calls nest: place first, then dress.
 * Canvas, Camera and EventSystem make the objects a menu scene needs around its widgets.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.MenuGen;

/// <summary>Builders for the menus' UI objects, laid out on the 1920×1080 reference canvas.</summary>
static class UiNodes
{
    public static readonly Color ButtonTint = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Panel = new(0.05f, 0.07f, 0.13f, 0.94f);
    public static readonly Color Dim = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f, 1f);

    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static ObjectNode Ui(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, string? id = null, Vector2? pivot = null) =>
        new()
        {
            Name = name,
            Id = id,
            Transform = "rect",
            Rect = new JsonObject
            {
                ["AnchorMin"] = SceneValue.From(anchorMin),
                ["AnchorMax"] = SceneValue.From(anchorMax),
                ["Pivot"] = SceneValue.From(pivot ?? Middle),
                ["AnchoredPosition"] = SceneValue.From(position),
                ["SizeDelta"] = SceneValue.From(size),
            },
        };

    /// <summary>
    /// Both anchors sit at the parent's middle, so position is an offset from its centre: (0, 0) is
    /// dead centre.
    /// </summary>
    public static ObjectNode At(string name, Vector2 position, Vector2 size, string? id = null) => Ui(name, Middle, Middle, position, size, id);

    /// <summary>Placed against a screen edge or corner (anchor 0..1 on each axis), so wide and narrow screens keep it there.</summary>
    public static ObjectNode Pinned(string name, Vector2 anchor, Vector2 position, Vector2 size, string? id = null) => Ui(name, anchor, anchor, position, size, id);

    public static ObjectNode FullScreen(string name, string? id = null) => Ui(name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, id);

    public static ObjectNode WithText(ObjectNode o, string text, int size, Color? color = null, string alignment = "MiddleCenter")
    {
        // The text is no raycast target, so a caption lying over a button does not take the click
        // from it.
        o.Add("Text").Set("text", text).Set("FontSize", size).Set("Alignment", alignment).Set("Color", color ?? Color.White).Set("RaycastTarget", false);
        TextKeys.Localize(o, text);
        return o;
    }

    public static ObjectNode Label(string name, string text, int size, Vector2 position, Vector2 box, string? id = null, Color? color = null) =>
        WithText(At(name, position, box, id), text, size, color);

    /// <summary>
    /// Ignores the pointer unless raycast is true; pass true for a picture that must stop clicks
    /// from reaching what lies behind it.
    /// </summary>
    public static ObjectNode Picture(ObjectNode o, Color color, bool raycast = false)
    {
        o.Add("Image").Set("Color", color).Set("RaycastTarget", raycast);
        return o;
    }

    /// <summary>A tinted button with a caption; <paramref name="calls"/> run on click.</summary>
    public static ObjectNode Button(ObjectNode b, string caption, int fontSize, params JsonObject[] calls)
    {
        b.Add("Image").Set("Color", ButtonTint);
        // A JSON node can have only one parent, so each call object must be fresh: handing the
        // same one to two buttons throws.
        b.Add("Button").Set("OnClick", new JsonArray([.. calls]));
        // The caption copies the button's own size, so b must come from a rect builder. A 300×80
        // button gets a 300×80 caption box, but a FullScreen node has a size of 0×0 and would pass
        // that on.
        var size = b.Rect!["SizeDelta"]!.AsArray();
        b.AddChild(WithText(At("Caption", Vector2.Zero, new Vector2((float)size[0]!, (float)size[1]!)), caption, fontSize));
        return b;
    }

    /// <summary>
    /// The target is found by id, not by name, so the object called must have been built with one.
    /// </summary>
    public static JsonObject Call(string id, string component, string method, params object?[] args) =>
        SceneValue.Call(SceneValue.Ref(id, component), method, args);

    public static ObjectNode Canvas(string name = "Canvas")
    {
        var canvas = FullScreen(name);
        // The whole 1920×1080 design stays on screen at 4:3 and 21:9; edges and corners stretch with the window.
        canvas.Add("Canvas").Set("ScaleMode", "ShrinkToFit");
        return canvas;
    }

    public static ObjectNode Camera(Color background)
    {
        var camera = new ObjectNode { Name = "Main Camera", Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        camera.Add("Camera").Set("ClearFlags", "SolidColor").Set("BackgroundColor", background);
        return camera;
    }

    public static ObjectNode EventSystem(string? firstSelected = null)
    {
        // firstSelected is likewise an object's id; when null, the field is left unset.
        var events = new ObjectNode { Name = "EventSystem" };
        var c = events.Add("EventSystem");
        if (firstSelected is not null)
        {
            c.Set("FirstSelectedGameObject", SceneValue.Ref(firstSelected));
        }

        return events;
    }
}
