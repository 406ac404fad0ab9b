/*
 * Builds the delay screen and the calibration line in an engine without a window, for tests to
 * drive frame by frame. The constructor makes the engine and its host first, stores the offset if
 * one is given, then creates the scene objects and wires them to each other. Tests then call the
 * screen or the line directly and let time pass with Frames or Seconds, in steps of Dt. TurnsOver
 * starts a calibration run itself and reports the turns it sees by looking for new marks after
 * each frame.
 */
using System.Numerics;
using Tidewire.Game.Calibration;
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Calibration;

/// <summary>
/// The delay screen headless: its slider (−1 to +1 s), the menu music, the menu camera with the
/// calibration camera on it, and the calibration line on its test song (a beat every second).
/// </summary>
sealed class CalibrationRig
{
    public CalibrationRig(double fps = 60, float? stored = null)
    {
        Engine = new Engine();
        Dt = 1.0 / fps;
        Host = new HeadlessHost(Engine, Dt);
        Screen.Report(1280, 720, false);
        // Null leaves the key unset, which is a different case from a stored 0. The value is
        // written before the screen and the line exist, so they find it when they start.
        if (stored is { } s)
        {
            Platform.Storage.Prefs.SetFloat("MusicDelay", s);
        }

        Music = new GameObject("Music").AddComponent<AudioSource>();
        // 6000 samples at 100 a second make 60 seconds, looped so that the music does not end
        // during a fade.
        Music.Clip = new AudioClip("menu", new float[6000], 1, 100);
        Music.Loop = true;

        Song = new GameObject("TestSong").AddComponent<AudioSource>();
        // 120 seconds of silence; only its length and the beats at 0, 1, … 119 seconds matter.
        Song.Clip = new AudioClip("click", new float[120 * 100], 1, 100);
        Song.Clip.SetEventTrack(new EventTrack("beats", Enumerable.Range(0, 120).Select(i => (double)i)));

        var camera = new GameObject("Main Camera");
        Follow = camera.AddComponent<delayCamera>();
        // Off to begin with, so that a test can see the screen switch it on when opened.
        Follow.Enabled = false;

        var canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();
        Slider = RectTransform.Create("DelaySlider", canvas.Transform).GameObject.AddComponent<Slider>();
        Slider.MinValue = -1f;
        Slider.MaxValue = 1f;
        Label = RectTransform.Create("DelayText", canvas.Transform).GameObject.AddComponent<Text>();
        Width = RectTransform.Create("Test", canvas.Transform);
        StartButton = RectTransform.Create("Start", canvas.Transform).GameObject.AddComponent<Button>();
        StopButton = RectTransform.Create("Stop", canvas.Transform).GameObject.AddComponent<Button>();
        ExitButton = RectTransform.Create("Exit", canvas.Transform).GameObject.AddComponent<Button>();

        Screen_ = new GameObject("Delay").AddComponent<Delay>();
        Screen_.DelayText = Label;
        Screen_.DelaySlider = Slider;
        Screen_.Test = Width;
        Screen_.LevelAudio = Music;
        Screen_.Camera = camera;
        Screen_.delayCamera = Follow;
        // Added after the bounds and the screen's references are set, so setting up the slider
        // does not reach a half-wired screen. From here on, a test that assigns Slider.Value also
        // runs SliderChange.
        Slider.OnValueChanged.AddListener(_ => Screen_.SliderChange());

        var lineObject = new GameObject("DelayLine");
        lineObject.Transform.Position = new Vector3(480f, -10f, -50f);
        Line = lineObject.AddComponent<delayline>();
        Line._audio = Song;
        // The two headings the line alternates between: 90 degrees about y faces +x, zero faces
        // +z.
        Line.Block_Foward1 = new Vector3(0f, 90f, 0f);
        Line.Block_Foward2 = Vector3.Zero;
        Line.Speed = 2f;
        Line.startButton = StartButton;
        Line.stopButton = StopButton;
        Line.exit = ExitButton;
        Line.DelayText = RectTransform.Create("LineDelay", canvas.Transform).GameObject.AddComponent<Text>();
        Follow.Line = lineObject;
    }

    public Engine Engine { get; }

    public double Dt { get; }

    public HeadlessHost Host { get; }

    public AudioSource Music { get; }

    public AudioSource Song { get; }

    public delayCamera Follow { get; }

    public Slider Slider { get; }

    public Text Label { get; }

    public RectTransform Width { get; }

    public Button StartButton { get; }

    public Button StopButton { get; }

    public Button ExitButton { get; }

    public Delay Screen_ { get; }

    public delayline Line { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>What the line leaves at a turn (the rig's mark template carries it).</summary>
    public sealed class TurnMark : Behaviour
    {
    }

    /// <summary>
    /// Starts a test and runs it for <paramref name="seconds"/>: for each turn, the song's time over the
    /// frame it fell in, and where the line left its mark.
    /// </summary>
    public List<(double SongFrom, double SongTo, Vector3 At)> TurnsOver(double seconds)
    {
        // The template is kept out of the scene, so that the search below meets only the marks the
        // line leaves and not their model.
        var template = GameObject.CreateDetached("mark");
        template.AddComponent<TurnMark>();
        Line.yindaoxian = template;
        var turns = new List<(double, double, Vector3)>();
        var seen = new HashSet<TurnMark>();
        Line.Test();
        // Whole frames, rounded: 6.5 seconds at 60 frames a second are 390 steps.
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++)
        {
            // Read before the frame, and 0 while the song is not yet playing. With the time read
            // after the frame it brackets the moment of the turn, so a test can check it at any
            // frame rate.
            double before = Song.IsPlaying ? Song.TimeAsDouble : 0;
            Frames();
            foreach (var mark in SceneObject.FindObjectsOfType<TurnMark>())
            {
                // Marks stay in the scene for later frames; Add is true only the first time, which
                // ties each mark to the frame it appeared in.
                if (seen.Add(mark))
                {
                    // Raises the mark by 0.498 to the line's own height. Left out, a 10-unit
                    // distance measured from the line's position would come out as about 10.01 and
                    // fail at two decimals.
                    turns.Add((before, Song.TimeAsDouble, mark.Transform.Position + new Vector3(0f, 0.498f, 0f)));
                }
            }
        }

        return turns;
    }
}
