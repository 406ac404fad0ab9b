using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

/// <summary>An engine with a headless host, a screen size, an event system and a canvas to build UI on.</summary>
sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine);
        Screen.Report(width, height, false);
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }

    public RectTransform Element(string name, Transform? parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent ?? Canvas.Transform);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element with an image, so the pointer can hit it.</summary>
    public T Control<T>(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
        where T : Component, new()
    {
        var rt = Element(name, parent, anchoredPosition, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<T>();
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Moves the pointer to a screen pixel (origin bottom-left) for the next frame.</summary>
    public void PointAt(Vector2 p) => Engine.Input.SetPointerPosition(p);

    /// <summary>Presses at one point, releases at another, running the frames in between.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        PointAt(down);
        Engine.Input.QueuePointer(true);
        Frames();
        PointAt(up ?? down);
        Engine.Input.QueuePointer(false);
        Frames();
    }

    public void Key(Input.KeyCode key)
    {
        Engine.Input.QueueKey(key, true);
        Engine.Input.QueueKey(key, false);
        Frames(2);
    }

    /// <summary>The centre of an element on screen.</summary>
    public static Vector2 CenterOf(Component c) => ((RectTransform)c.Transform).ScreenRect.Center;
}
