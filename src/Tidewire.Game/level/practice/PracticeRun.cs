using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Level.Practice;

/// <summary>
/// A level played as practice: from the chosen point, at the chosen speed, restarted there by one key, with
/// its own end panel instead of the result panel, so nothing is stored or reported. A level started
/// without a practice choice is left as it is.
/// </summary>
// After the line, the camera and the mood have started: the point overrides what they set up.
[ExecutionOrder(1000)]
public sealed partial class PracticeRun : Behaviour
{
    /// <summary>The level-selection screen, where the picker is.</summary>
    public const string PickerScene = "SelectLevel";

    public MainLine? MainLine;
    public FollowCamera? FollowCamera;
    public GameObject? Camera;
    public GameObject? DirectionalLight;
    public Material? SkyMaterial;
    public Material? SceneryMaterial;
    public TimelinePlayer? LyricsTimeline;

    /// <summary>The level's song (content path): rendered again at the practice speed.</summary>
    public string SongPath = "";

    public PracticePoint[] Points = [];

    /// <summary>The normal run's restart key, off in practice (it would start a normal run).</summary>
    public GameObject? PlayAgain;

    public GameObject? Badge;
    public Text? BadgeText;
    public GameObject? Panel;
    public Text? PanelTitle;
    public Text? PanelPercentage;

    public KeyCode RestartKey = KeyCode.R;

    /// <summary>The choice this run is practised with; null in a normal run.</summary>
    public PracticeChoice? Choice { get; private set; }

    public override void Start()
    {
        var session = PracticeSession.Current;
        Choice = session.Take(SceneManagement.ActiveScene.BuildIndex);
        if (Choice is null)
        {
            Enabled = false;
            return;
        }

        session.Last = Choice;
        session.Running = true;
        var line = MainLine!;
        line.practiceRun = this;
        PlayAgain?.SetActive(false);
        Badge?.SetActive(true);
        if (BadgeText is not null)
        {
            BadgeText.text = $"{PracticeTexts.Badge()} · {Choice.Speed}%";
        }

        Time.TimeScale = Choice.Tempo;

        // The audio delay is a latency of the player's sound in real seconds; the line waits for it in
        // level seconds, which run slower now: the same real wait is this many of them.
        line.Delay *= Choice.Tempo;
        if (Choice.Speed != 100)
        {
            UseSlowedSong(line, Choice.Tempo);
        }

        if (Find(Choice.Point) is { } point)
        {
            StartAt(line, point);
        }
        else if (Choice.Point != StartLabel)
        {
            Log.Error($"practice: this level has no start point '{Choice.Point}'; it has {string.Join(", ", Points.Where(p => p).Select(p => p.Label).Prepend(StartLabel))}");
        }
    }

    /// <summary>The level's own start: practised like a normal run, only slower and storing nothing.</summary>
    public const string StartLabel = "start";

    public override void OnDestroy()
    {
        if (Choice is not null && Engine.Current is not null)
        {
            PracticeSession.Current.Running = false;
        }
    }

    public override void Update()
    {
        if (Input.GetKeyDown(RestartKey))
        {
            Restart();
        }
        else if (Panel && Panel!.ActiveSelf && Input.GetKeyDown(KeyCode.Escape))
        {
            BackToPicker();
        }
    }

    /// <summary>The point of <paramref name="label"/>; null for the level's start (and for a point the level lacks).</summary>
    public PracticePoint? Find(string label) => Points.FirstOrDefault(p => p && p.Label == label);

    /// <summary>The line's run ended (a win or a death): the practice panel shows instead of the result or the revive.</summary>
    public void RunEnded(bool win)
    {
        if (!Panel)
        {
            return;
        }

        PanelFade.In(Panel!, win ? 2f : 1f);
        if (PanelTitle is not null)
        {
            PanelTitle.text = win ? PracticeTexts.Won() : PracticeTexts.Title();
        }

        if (PanelPercentage is not null)
        {
            PanelPercentage.text = MainLine!.NowPercentage + "%";
        }
    }

    /// <summary>Starts again at the same point and speed.</summary>
    public void Restart()
    {
        if (Choice is null)
        {
            return;
        }

        PracticeSession.Current.Pending = Choice;
        SceneManagement.ReloadActiveScene();
    }

    /// <summary>Back to the level-selection screen, with the picker open on this level.</summary>
    public void BackToPicker()
    {
        PracticeSession.Current.OpenPicker = true;
        LoadingScreen.Load(PickerScene);
    }

    void UseSlowedSong(MainLine line, float tempo)
    {
        var source = line.start_audio;
        if (source is null || source.Clip is not { } normal || SongPath.Length == 0)
        {
            return;
        }

        var session = PracticeSession.Current;
        if (session.SlowedSong is not { } kept || kept.Song != SongPath || kept.Tempo != tempo)
        {
            var clip = SongLoader.LoadAtTempo(Engine.Require().Scenes.Assets.FullPath(SongPath), tempo, SongLoader.DefaultCacheFolder);
            kept = (SongPath, tempo, clip);
            session.SlowedSong = kept;
        }

        // The level's own tracks (the turns autoplay follows) are on the normal clip; they are in score time, as the slowed clip's time is.
        foreach (var track in normal.EventTracks.Values)
        {
            kept.Clip.SetEventTrack(track);
        }

        source.Clip = kept.Clip;
    }
}
