using System.Globalization;
using Tidewire.Game.Menu;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Input;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Calibration;

/// <summary>
/// "Tap to the beat": the calibration song plays, the player taps along on the pad (or Space) for
/// <see cref="Count"/> beats, and the screen shows how far the taps sit from the beats, with their
/// spread, and offers that offset to the delay slider. Taps late on the beat mean the sound reaches
/// the player late, which is what a positive offset makes up for.
/// </summary>
public sealed class TapToBeat : Behaviour, IPointerDownHandler
{
    public AudioSource? Song;
    public Delay? Delay;
    public Text? Result;
    public Button? UseButton;
    public int Count = 16;
    public bool measuring;

    readonly List<double> taps = [];
    TapOffsets.Measure? measure;

    /// <summary>The last finished measure, if any.</summary>
    public TapOffsets.Measure? Measured => measure;

    public override void Start() => Usable(false);

    /// <summary>Starts a measure: the song from its start, no taps yet.</summary>
    public void Begin()
    {
        taps.Clear();
        measure = null;
        measuring = true;
        Usable(false);
        // Space is the tap from now on, not another press of the button that began the measure.
        EventSystem.Current?.SetSelectedGameObject(null);
        Song?.Play();
        Show(Counted(0));
    }

    public void Cancel()
    {
        measuring = false;
        Song?.Stop();
        Show("");
    }

    /// <summary>Sets the delay slider to the measured offset (the slider stores it, in hundredths).</summary>
    public void Use()
    {
        if (measure is { } m && Delay?.DelaySlider is { } slider)
        {
            slider.Value = (float)m.Median;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == 0)
        {
            Take(Input.GetMouseButtonDownTime(0));
        }
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) && MenuScreen.InFront(GameObject) && Input.GetKeyDownTime(KeyCode.Space) is double t)
        {
            Take(t);
        }
    }

    /// <summary>A tap at <paramref name="realtime"/>, placed on the song's clock by how long before the frame's end it came.</summary>
    void Take(double realtime)
    {
        if (!measuring || Song is null || !Song.IsPlaying)
        {
            return;
        }

        double songTime = Song.TimeAsDouble - (Time.RealtimeSinceStartup - realtime);
        taps.Add(songTime);
        if (taps.Count < Count)
        {
            Show(Counted(taps.Count));
            return;
        }

        measuring = false;
        Song.Stop();
        var beats = Song.Clip?.GetEventTrack("beats")?.Times ?? [];
        if (beats.Count == 0)
        {
            Show(Localization.Get("This song has no beats to measure against"));
            return;
        }

        var m = TapOffsets.Of(taps, beats);
        measure = m;
        string median = DelayFormat.Signed(m.Median);
        string spread = (m.Spread * 1000).ToString("0", CultureInfo.InvariantCulture);
        Show(Say("Your taps: {0} s, spread ±{1} ms", median, spread));
        Usable(true);
    }

    string Counted(int taps) => Say("Tap on every beat: {0}/{1}", taps.ToString(CultureInfo.InvariantCulture), Count.ToString(CultureInfo.InvariantCulture));

    /// <summary>The text of <paramref name="key"/> in the player's language, its {0} and {1} filled in.</summary>
    static string Say(string key, string first, string second) => Localization.Get(key).Replace("{0}", first, StringComparison.Ordinal).Replace("{1}", second, StringComparison.Ordinal);

    void Show(string text)
    {
        if (Result is not null)
        {
            Result.text = text;
        }
    }

    void Usable(bool on)
    {
        if (UseButton is not null)
        {
            UseButton.Interactable = on;
        }
    }
}
