using System.Collections;
using Tidewire.Game.Level;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Online;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Input;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;
namespace Tidewire.Game.Menu;

/// <summary>
/// The level-selection screen: one chosen level at a time with its title, preview, crowns, best
/// percentage and diamonds; a level icon slides under the chosen button and the fog fades to the
/// level's colours. Nothing is locked: showing a level marks it open.
/// </summary>
public sealed class LevelControl : Behaviour
{
    public AudioSource? Audio;
    public LRSelectLevelButton? LeftButton;
    public LRSelectLevelButton? RightButton;
    public LO_LoadScene? JoinButton;
    public Sprite? SelectLevelButtonInSprite;
    public Sprite? SelectLevelButtonOutSprite;
    public GameObject? LevelIcon;
    public GameObject? NowButton;
    public string ButtonName = "";
    public Text? LevelNameLabel;
    public Text? DiamondLabel;
    public GameObject? crowns;
    public Texture2D? CrownFull;
    public Texture2D? Crown;
    public RawImage? CrownIcon1;
    public RawImage? CrownIcon2;
    public RawImage? CrownIcon3;
    public Text? ProgressText;
    public int NowLevelID;
    public int NowSceneID;
    public string NowLevelName = "";
    public string NowKey = " ";
    public bool crownoff;
    public float Pos;

    /// <summary>The play-counter line.</summary>
    public GetNum? Gnum;

    public override void Start()
    {
        if (Store.HasKey(PrefKeys.ButtonName))
        {
            ButtonName = Store.GetString(PrefKeys.ButtonName);
            // A name that is no level button (the row changed, or a damaged file names "Play")
            // keeps the scene's first choice, and the store is set right.
            if (GameObject.Find(ButtonName) is { } named && named.GetComponent<LevelInfo>() is not null)
            {
                NowButton = named;
            }
            else if (NowButton is not null)
            {
                Store.SetString(PrefKeys.ButtonName, NowButton.Name);
            }

            StartCoroutine(Fog(0.01f));
            Pos = NowButton?.GetComponent<SelectLevel>()?.To ?? 0f;
            SelectLevel(NowButton!, Pos);
        }
        else
        {
            Store.SetString(PrefKeys.ButtonName, "1");
            // The first visit takes on the first level's colours too, as every later choice does.
            StartCoroutine(Fog(0.01f));
            SelectLevel(NowButton!, 0f);
        }
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            LeftButton?.Click();
            RefreshCounter();
            Store.SetString(PrefKeys.ButtonName, ButtonName);
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            RightButton?.Click();
            RefreshCounter();
            Store.SetString(PrefKeys.ButtonName, ButtonName);
        }

        if (Input.GetKeyDown(KeyCode.Space))
        {
            Join();
        }
    }

    /// <summary>Starts the level chosen here (not the carousel's), behind the loading overlay.</summary>
    public void Join() => JoinButton?.SceneInt(NowSceneID);

    public void SelectLevel(GameObject SelectLevelButton, float LevelToPos)
    {
        Audio?.Stop();
        var info = SelectLevelButton.GetComponent<LevelInfo>()!;
        crownoff = info.crownoff;
        crowns?.SetActive(!crownoff);

        SetSprite(NowButton, SelectLevelButtonOutSprite);
        NowButton = SelectLevelButton;
        SetSprite(NowButton, SelectLevelButtonInSprite);
        ButtonName = SelectLevelButton.Name;

        NowKey = info.key;
        NowLevelName = info.Title ?? "";
        TitleLanguage();

        LevelIcon?.Transform.DoMoveX(LevelToPos, 0.5f);
        NowLevelID = info.LevelID;
        NowSceneID = info.SceneID;
        if (Gnum)
        {
            // The counts of the level chosen here; level numbers count from 1, carousel positions from 0.
            Gnum!.Level = NowLevelID - 1;
            Gnum.SetLanguageNum();
        }

        if (Audio)
        {
            Audio!.Clip = info.Audio;
            if (info.Audio is not null)
            {
                Audio.Play();
            }
        }

        string id = info.LevelName ?? "";
        LevelProgress.EnsureFirstDisplay(id);
        ProgressDisplay.Crowns(Store.GetInt(LevelProgress.Crown(id)), CrownIcon1, CrownIcon2, CrownIcon3, CrownFull, Crown);
        ProgressText!.text = ProgressDisplay.Percent(Store.GetInt(LevelProgress.Percentage(id)));
        DiamondLabel!.text = ProgressDisplay.Diamonds(Store.GetInt(LevelProgress.Diamond(id)), info.MaxDiamond);
    }

    public void TitleLanguage()
    {
        NowLevelName = LevelTitles.For(NowKey, NowLevelName);
        StartCoroutine(Title(0.01f));
    }

    public IEnumerator Title(float time)
    {
        yield return new WaitForSeconds(time);
        // After two quick selections both waiting coroutines write the newer title.
        LevelNameLabel!.text = NowLevelName;
    }

    public IEnumerator Fog(float time)
    {
        yield return new WaitForSeconds(time);
        FogTriggerOf(this, NowButton);
    }

    /// <summary>Fades the screen's fog to a level button's colours, through the fog trigger it carries.</summary>
    internal static void FogTriggerOf(Component holder, GameObject? button)
    {
        // Matched by type name; a null button or one without a trigger leaves the fog unchanged.
        var trigger = button?.Components.FirstOrDefault(c => c.GetType().Name == "FogTrigger");
        if (trigger is not null)
        {
            LaterComponent.Call(holder, $"the fog trigger on '{button!.Name}'", trigger, "FogTrigger", "OnClick");
        }
    }

    void RefreshCounter()
    {
        if (Gnum)
        {
            Gnum!.SetLanguageNum();
        }
    }

    static void SetSprite(GameObject? button, Sprite? sprite)
    {
        // A missing sprite keeps the picture the button already has.
        if (button?.GetComponent<Image>() is { } image && sprite is not null)
        {
            image.Sprite = sprite;
        }
    }
}
