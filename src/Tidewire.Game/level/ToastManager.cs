using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Short messages stacked on screen, newest at the bottom, each fading out after a few seconds.</summary>
public sealed class ToastManager : Behaviour
{
    /// <summary>The toast manager created last.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    static ToastManager? Instance;

    public GameObject? ToastPrefab;
    public List<ToastHandler> ToastList = [];
    public Transform? Parent;

    public override void Awake() => Instance = this;

    public static ToastManager? GetInstance() => Instance;

    public void CreatToast(string str, Color color)
    {
        var parent = Parent!;
        var toast = Instantiate(ToastPrefab!, parent.Position, parent.Rotation, parent);
        var handler = toast.GetComponent<ToastHandler>()!;
        ToastList.Insert(0, handler);
        handler.InitToast(str, color, () => ToastList.Remove(handler));
        ToastMove(0.2f);
    }

    /// <summary>Slides every toast to its slot: the newest one box up, each older one a slot higher.</summary>
    public void ToastMove(float speed)
    {
        for (int i = 0; i < ToastList.Count; i++)
        {
            ToastList[i].Move(speed, i + 1);
        }
    }
}
