/*
 * Assembles a playable level in its constructor, without scene files, and then offers the means to
 * drive it. The objects are made first and wired to the line last, because the line's fields point
 * at the song, timeline, camera and panels. A test adjusts what it needs through the properties,
 * then calls StartRun or sends taps and keys. Input is only queued on the engine, so each helper
 * that queues some also runs a frame for it to take effect.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using RenderCamera = Tidewire.Platform.Rendering.Camera;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Level;

/// <summary>
/// A small level built in code: a line on a flat track (optionally raised on a
/// start platform), its song, timeline, camera, a full-screen tap area and the
/// pause, revive and result panels, run by a headless host at 60 frames a second.
/// </summary>
sealed class LevelRig
{
    public const float Dt = 1f / 60f;
    public const string LevelName = "T1";

    /// <summary>
    /// With platform the track drops by one unit and the line starts on a raised box; without it
    /// the Platform property and the line's downbase stay null. A null delay leaves the stored
    /// MusicDelay as it is, and percentage false leaves the line without its label, though
    /// PercentLabel still exists.
    /// </summary>
    public LevelRig(float songSeconds = 10f, bool platform = false, float? delay = null, bool percentage = true)
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine, Dt);
        Screen.Report(1280, 720, false);
        if (delay is { } d)
        {
            // Stored before the MainLine component is added, so the value is already there
            // whenever the line reads it.
            Store.SetFloat("MusicDelay", d);
        }

        // Track top at y = 0, or at y = -1 below a start platform whose top is at 1.5.
        float trackTop = platform ? -1f : 0f;
        // The position is the centre of a box 1 high, hence half a unit under the wanted top: a
        // top of 0 gives -0.5, a top of -1 gives -1.5.
        Track = Box("Track", new Vector3(0f, trackTop - 0.5f, 0f), new Vector3(400f, 1f, 400f));
        if (platform)
        {
            Platform = Box("Base", new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 4f));
        }

        var lineObject = new GameObject("MainLine") { Tag = "line" };
        // Half a unit above the surface below it in both cases: 2 over a platform top of 1.5, 0.5
        // over a track top of 0.
        lineObject.Transform.Position = new Vector3(0f, platform ? 2f : 0.5f, 0f);
        lineObject.AddComponent<BoxCollider>();
        Body = lineObject.AddComponent<Rigidbody>();
        Body.Constraints = RigidbodyConstraints.FreezeRotation;
        Line = lineObject.AddComponent<MainLine>();

        Cube = GameObject.CreateDetached("cube");

        var songObject = new GameObject("Song");
        Song = songObject.AddComponent<AudioSource>();
        // One channel at 100 samples a second keeps the buffer small: 10 seconds need 1000 zero
        // samples.
        Song.Clip = new AudioClip("song", new float[(int)(songSeconds * 100)], 1, 100);

        Timeline = new GameObject("Timeline").AddComponent<TimelinePlayer>();
        Timeline.Timeline = new Timeline { Duration = 300f };

        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<RenderCamera>();
        Follow = cameraObject.AddComponent<FollowCamera>();
        Follow.Line = lineObject.Transform;

        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();
        TapArea = Control("TapArea", stretch: true);
        Exit = Control("Exit", stretch: false);
        Events.FirstSelectedGameObject = TapArea.GameObject;

        PercentLabel = RectTransform.Create("Percent", Canvas.Transform).GameObject.AddComponent<Text>();
        PercentLabel.RaycastTarget = false; // a label over the tap area must let presses through
        PauseTab = Panel("PauseTab");
        ContinueTab = Panel("ContinueTab");
        OverTab = Panel("OverTab");

        Info = new GameObject("LevelInfo").AddComponent<LevelInfo>();
        Info.LevelName = LevelName;
        Info.MaxDiamond = 10;
        Result = OverTab.AddComponent<GameOverControl>();
        Result.LevelInfo = Info;
        Result.DiamondLabel = Label("Diamonds", OverTab);
        Result.ProgressText = Label("Progress", OverTab);
        Result.ProgressImage = Picture("Bar", OverTab);
        Result.ProgressTextBar = Picture("TextBar", OverTab);
        // The crown icons start fully transparent, so a test can tell a crown that was shown from
        // one that was not.
        Result.CrownIcon1 = Picture("Crown1", OverTab, alpha: 0f);
        Result.CrownIcon2 = Picture("Crown2", OverTab, alpha: 0f);
        Result.CrownIcon3 = Picture("Crown3", OverTab, alpha: 0f);

        Line.cube = Cube;
        Line.start_audio = Song;
        // Headings in degrees about the vertical axis: 0 runs along +z and 90 along +x.
        Line.Block_Foward1 = Vector3.Zero;
        Line.Block_Foward2 = new Vector3(0f, 90f, 0f);
        Line.Speed = 2f;
        // The rig has no second line, so the line serves as its own Other_Line.
        Line.Other_Line = Line;
        Line.PercentageOnUI = percentage ? PercentLabel : null;
        Line.PauseTab = PauseTab;
        Line.ContinueTab = ContinueTab;
        Line.OverTab = OverTab;
        Line.Camera = cameraObject;
        Line.TimeLine = Timeline;
        Line.downbase = Platform;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public GameObject Track { get; }
    public GameObject? Platform { get; }
    public MainLine Line { get; }
    public Rigidbody Body { get; }
    public GameObject Cube { get; }
    public AudioSource Song { get; }
    public TimelinePlayer Timeline { get; }
    public FollowCamera Follow { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public Button TapArea { get; }
    public Button Exit { get; }
    public Text PercentLabel { get; }
    public GameObject PauseTab { get; }
    public GameObject ContinueTab { get; }
    public GameObject OverTab { get; }
    public LevelInfo Info { get; }
    public GameOverControl Result { get; }

    public Vector3 LinePosition => Line.Transform.Position;

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A trigger volume carrying <typeparamref name="T"/>.</summary>
    public static T Trigger<T>(Vector3 position, Vector3? size = null)
        where T : Behaviour, new() =>
        Box(typeof(T).Name, position, size ?? new Vector3(3f, 3f, 1f), trigger: true).AddComponent<T>();

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Presses (and releases in the next frame) over a screen control; the tap area by default.</summary>
    public void Tap(Component? on = null)
    {
        Press(on);
        Release();
    }

    /// <summary>
    /// Moves the pointer to the centre of the control before queuing the press, so the press lands
    /// there, then runs one frame. The pointer stays down until Release. The control must sit on a
    /// RectTransform, or the cast throws.
    /// </summary>
    public void Press(Component? on = null)
    {
        Engine.Input.SetPointerPosition(((RectTransform)(on ?? TapArea).Transform).ScreenRect.Center);
        Engine.Input.QueuePointer(true);
        Frames();
    }

    public void Release()
    {
        Engine.Input.QueuePointer(false);
        Frames();
    }

    /// <summary>
    /// Holds the key for one frame and lets go in the next, so a call costs two frames.
    /// </summary>
    public void Key(KeyCode key)
    {
        Engine.Input.QueueKey(key, true);
        Frames();
        Engine.Input.QueueKey(key, false);
        Frames();
    }

    /// <summary>Lets the first frame run, arms the start as if the platform had sunk, and makes the second tap.</summary>
    public void StartRun()
    {
        // Both flags are set by hand because no first tap is made here, which lets a rig without a
        // platform start too. Three frames pass in all, one here and two in the tap.
        Frames();
        Line.touch_start = true;
        Line.done = true;
        Tap();
    }

    Button Control(string name, bool stretch)
    {
        var rt = RectTransform.Create(name, Canvas.Transform);
        if (stretch)
        {
            rt.Stretch();
        }
        else
        {
            rt.AnchoredPosition = new Vector2(500f, 300f);
            rt.SizeDelta = new Vector2(80f, 80f);
        }

        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Starts inactive, so a test can read ActiveSelf to learn whether the game opened the panel.
    /// </summary>
    GameObject Panel(string name)
    {
        var rt = RectTransform.Create(name, Canvas.Transform);
        rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    static Text Label(string name, GameObject parent) =>
        RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Text>();

    static Image Picture(string name, GameObject parent, float alpha = 1f)
    {
        var image = RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Image>();
        image.SetAlpha(alpha);
        return image;
    }
}
