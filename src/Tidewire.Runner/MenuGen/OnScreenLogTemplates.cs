using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.MenuGen.UiNodes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The development build's on-screen log: a canvas over every scene whose log handler turns each
/// error into a red toast, and the toast it makes, a dark box with the message.
/// </summary>
static class OnScreenLogTemplates
{
    public const string ToastTemplate = "templates/toast.template.json";
    public const string LogTemplate = "templates/on-screen-log.template.json";

    /// <summary>Above every scene's own canvases.</summary>
    const int SortingOrder = 1000;

    public static ObjectNode Log()
    {
        var log = FullScreen("On-screen log", "onscreenlog");
        log.Add("Canvas").Set("ScaleMode", "ShrinkToFit").Set("SortingOrder", SortingOrder);
        // Toasts stack upward from the bottom edge, the newest lowest.
        log.AddChild(Ui("Toasts", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 20), Vector2.Zero, "toasts"));
        log.Add("ToastManager", "toastmanager")
            .Set("ToastPrefab", SceneValue.Asset(ToastTemplate))
            .Set("Parent", SceneValue.Ref("toasts", "RectTransform"));
        log.Add("ConsoleLog").Set("toastManager", SceneValue.Ref("toastmanager"));
        return log;
    }

    public static ObjectNode Toast()
    {
        var toast = Picture(At("Toast", Vector2.Zero, new Vector2(1150, 150), "toast"), new Color(0.05f, 0.05f, 0.07f, 0.85f));
        var message = toast.AddChild(Ui("Message", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48, -24), "toastmessage"));
        message.Add("Text").Set("text", "").Set("FontSize", 30).Set("Alignment", "MiddleCenter").Set("Color", new Color(1f, 0f, 0f, 1f)).Set("RaycastTarget", false);
        toast.Add("ToastHandler").Set("image", SceneValue.Ref("toast", "Image")).Set("text", SceneValue.Ref("toastmessage", "Text"));
        return toast;
    }
}
