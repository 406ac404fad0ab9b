using System.Numerics;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Calibration;

/// <summary>
/// The audio-delay screen: a slider and two step buttons set the offset between song and line, in
/// hundredths of a second, stored for every level; opening it turns the menu camera to the
/// calibration line and lets the menu music fade away, closing it brings both back.
/// </summary>
public sealed class Delay : Behaviour
{
    /// <summary>Volume per second the menu music fades by.</summary>
    const float FadeRate = 0.3f;

    public Text? DelayText;
    public float MusicDelay;
    public Slider? DelaySlider;
    public RectTransform? Test;
    public AudioSource? LevelAudio;
    public bool enter;
    public GameObject? Camera;
    public delayCamera? delayCamera;

    public override void Start()
    {
        if (Store.HasKey(PrefKeys.MusicDelay))
        {
            MusicDelay = StoredSettings.MusicDelay();
            DelaySlider?.SetValueWithoutNotify(MusicDelay);
        }
        else
        {
            // Nothing is stored until the player moves the slider or presses a step.
            DelaySlider?.SetValueWithoutNotify(0f);
            MusicDelay = 0f;
        }
    }

    /// <summary>The slider moved: its value to the nearest hundredth (halves to even), stored.</summary>
    public void SliderChange()
    {
        MusicDelay = Hundredths(DelaySlider?.Value ?? MusicDelay);
        Store.SetFloat(PrefKeys.MusicDelay, MusicDelay);
    }

    /// <summary>Seconds rounded to hundredths, an exact half going to the even neighbour.</summary>
    public static float Hundredths(float seconds) => (float)(Math.Round(seconds * 100.0, MidpointRounding.ToEven) / 100.0);

    public void left() => Step(-0.01f);

    public void right() => Step(0.01f);

    void Step(float by)
    {
        if (DelaySlider is not null)
        {
            // The slider keeps its bounds and tells SliderChange.
            DelaySlider.Value = MusicDelay + by;
        }

        Store.SetFloat(PrefKeys.MusicDelay, MusicDelay);
    }

    public override void Update()
    {
        if (DelayText is not null)
        {
            DelayText.text = DelayFormat.Seconds(MusicDelay);
        }

        if (LevelAudio is null)
        {
            return;
        }

        float step = FadeRate * Time.DeltaTime;
        if (enter && LevelAudio.Volume != 0f)
        {
            LevelAudio.Volume = MathF.Max(0f, LevelAudio.Volume - step);
        }
        else if (!enter && LevelAudio.Volume != 1f)
        {
            LevelAudio.Volume = MathF.Min(1f, LevelAudio.Volume + step);
        }
    }

    public void EnterDelay()
    {
        if (delayCamera is not null)
        {
            delayCamera.Enabled = true;
        }

        enter = true;
        Place(new Vector3(487.5289f, -4.259487f, -60.74106f), new Vector3(60f, 45f, 0f));
    }

    public void ExitDelay()
    {
        if (delayCamera is not null)
        {
            delayCamera.Enabled = false;
        }

        enter = false;
        Place(new Vector3(0f, 8.95f, 0f), new Vector3(26.8f, 0f, 0f));
    }

    void Place(Vector3 position, Vector3 angles)
    {
        if (Camera is not null)
        {
            Camera.Transform.Position = position;
            Camera.Transform.EulerAngles = angles;
        }
    }

    /// <summary>The language-dependent control is wider for the Chinese captions.</summary>
    public void DelayLanguage()
    {
        if (Test is null || !Store.HasKey(PrefKeys.LanguageKey))
        {
            return;
        }

        float? width = Store.GetString(PrefKeys.LanguageKey) switch
        {
            "English" => 200f,
            "Chinese (Simplified)" or "Chinese (Traditional)" => 300f,
            _ => null,
        };
        if (width is float w)
        {
            Test.SizeDelta = new Vector2(w, 75f);
        }
    }
}
