using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>The boot scene "newBegin": the loading picture while the title scene loads.</summary>
static class BootScene
{
    public static SceneDocument Build()
    {
        var doc = new SceneDocument { Name = "newBegin" };
        doc.Objects.Add(Camera(new Color(0.03f, 0.04f, 0.08f, 1f)));
        var canvas = Canvas();
        canvas.AddChild(FullScreen("Boot")).Add("LoadGame");
        doc.Objects.Add(canvas);
        return doc;
    }

    /// <summary>The "Loading" template the boot step shows: the game's name on the dark cover.</summary>
    public static ObjectNode LoadingPicture()
    {
        var picture = Picture(FullScreen("Loading"), new Color(0.03f, 0.04f, 0.08f, 1f));
        picture.AddChild(Label("Name", "TIDEWIRE", 120, new System.Numerics.Vector2(0, 40), new System.Numerics.Vector2(1400, 160), color: Gold));
        picture.AddChild(Label("Hint", "loading…", 36, new System.Numerics.Vector2(0, -90), new System.Numerics.Vector2(800, 60), color: Dim));
        return picture;
    }
}
