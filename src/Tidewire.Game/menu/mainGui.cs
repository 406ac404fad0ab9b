using System.Collections;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Online;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Input;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;
using RenderCamera = Tidewire.Platform.Rendering.Camera;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>
/// The main menu: a carousel that shows one level at a time (title, song, picture, background,
/// preview music, stored progress) and the settings, announcement and extra panels that slide over it.
/// The carousel position is static so that the scene loader of any scene knows which level to start.
/// </summary>
public sealed class mainGui : Behaviour
{
    public RenderCamera? MainCamera;
    public Animator? Main;
    public Animator? Settings;
    public Animator? Notifications;
    public Animator? level;
    public Animator? otherani;
    public GameObject? main;
    public GameObject? settings;
    public GameObject? notifications;
    public GameObject? other;
    public AudioSource? _music;
    public Text? gem;
    public Text? percent;
    public Text? title;
    public Text? song;
    public CanvasGroup? left;
    public CanvasGroup? right;
    public Image? MainUi;
    public List<Sprite?> levelUi = [];
    public List<GameObject?> bg = [];
    public List<GameObject?> bgBlur = [];
    public List<AudioClip?> Music = [];
    public List<float> MusicTime = [];
    public List<RawImage?> Crown = [];
    public Texture2D? c;
    public Texture2D? cfull;
    // One per engine thread, like the game's other statics: tests run several engines side by side.
    [ThreadStatic]
    public static int levelNum;
    /// <summary>
    /// The highest index, not the number of levels: with five levels it is 4, and the right arrow
    /// fades out there.
    /// </summary>
    public int MaxNum;
    public List<string> levelId = [];

    /// <summary>The play-counter line.</summary>
    public GetNum? GetNum;

    /// <summary>The announcement panel's reader.</summary>
    public NoticeRead? NoticeRead;

    /// <summary>
    /// Set by PlayChange and cleared by OK 0.24 s later; ChangeButton ignores presses in between,
    /// so quick presses cannot overlap two changes.
    /// </summary>
    public bool doing;

    /// <summary>The menu counts every level as having this many diamonds.</summary>
    const int MenuDiamonds = 10;

    public override void Start()
    {
        // A position past the carousel's ends (a damaged or older file) is taken as the nearest end, and stored so.
        levelNum = StoredSettings.LevelNum(MaxNum);

        title!.text = LevelName.text[levelNum];
        song!.text = LevelName.song[levelNum];
        MainUi!.Sprite = levelUi[levelNum];
        bg[levelNum]?.SetActive(true);
        _Music();
        ReadSave();
        if (levelNum == 0)
        {
            left!.DoFade(0f, 0.5f);
        }
        else if (levelNum == MaxNum)
        {
            right!.DoFade(0f, 0.5f);
        }
    }

    public override void Update()
    {
        // A panel or the quit question over the page has the arrows to itself.
        if (!MenuScreen.InFront(main))
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            ChangeButton(true);
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            ChangeButton(false);
        }
    }

    public void ChangeButton(bool _left)
    {
        if (doing)
        {
            return;
        }

        if (_left)
        {
            // Tests the index before the move: a step left from 1 lands on 0, where the left arrow
            // has no use. From a higher index the step leaves room on the right, so that arrow is
            // shown.
            if (levelNum == 1)
            {
                left!.DoFade(0f, 0.5f);
            }
            else
            {
                right!.DoFade(1f, 0.5f);
            }

            if (levelNum == 0)
            {
                return;
            }
        }
        else
        {
            // The mirror case: with MaxNum 4, a step right from 3 lands on 4 and hides the right
            // arrow, while a step from 0 brings the left one back.
            if (levelNum == MaxNum - 1)
            {
                right!.DoFade(0f, 0.5f);
            }
            else
            {
                left!.DoFade(1f, 0.5f);
            }

            if (levelNum == MaxNum)
            {
                return;
            }
        }

        // Reached only when the index will really move, so a press at either end leaves the
        // preview playing.
        _music?.Pause();
        ChangeLevel(_left);
    }

    public void ChangeLevel(bool left)
    {
        PlayChange();
        // The old background goes off before the index changes, because afterwards levelNum no
        // longer points to it.
        bg[levelNum]?.SetActive(false);
        levelNum += left ? -1 : 1;
        bg[levelNum]?.SetActive(true);
        // Runs halfway through the 0.24 s that the overlay stays up, so the texts and picture
        // change beneath it. Background, music and progress change at once.
        Invoke(nameof(OMG), 0.12f);
        _Music();
        ReadSave();
        Store.SetInt(PrefKeys.LevelNum, levelNum);
        if (GetNum)
        {
            GetNum!.SetLanguageNum();
        }
    }

    public void PlayChange()
    {
        doing = true;
        if (level)
        {
            level!.GameObject.SetActive(true);
            level.Play("levelani");
        }

        Invoke(nameof(OK), 0.24f);
    }

    /// <summary>Under the change overlay: the new level's texts and picture.</summary>
    public void OMG()
    {
        title!.text = LevelName.text[levelNum];
        song!.text = LevelName.song[levelNum];
        MainUi!.Sprite = levelUi[levelNum];
        if (_music)
        {
            _music!.Clip = Music[levelNum];
        }
    }

    public void OK()
    {
        level?.GameObject.SetActive(false);
        doing = false;
    }

    public void _Music()
    {
        if (!_music)
        {
            return;
        }

        _music!.Clip = Music[levelNum];
        if (_music.Clip is null)
        {
            // A level without its song yet has a silent preview.
            _music.Stop();
            return;
        }

        // Each level's preview starts at its own offset in the song, not at the beginning.
        _music.Time = MusicTime[levelNum];
        _music.Play();
    }

    public void ReadSave()
    {
        string id = levelId[levelNum];
        // Comes before the reads below, which use keys built from the same id.
        LevelProgress.EnsureFirstDisplay(id);
        ProgressDisplay.Crowns(Store.GetInt(LevelProgress.Crown(id)), Crown[0], Crown[1], Crown[2], cfull, c);
        percent!.text = ProgressDisplay.Percent(Store.GetInt(LevelProgress.Percentage(id)));
        int diamonds = Store.GetInt(LevelProgress.Diamond(id));
        // Cuts a larger stored count down in the store itself, not only on screen: a stored 12
        // becomes 10 and shows as 10/10.
        if (diamonds > MenuDiamonds)
        {
            Store.SetInt(LevelProgress.Diamond(id), MenuDiamonds);
            diamonds = Store.GetInt(LevelProgress.Diamond(id));
        }

        gem!.text = ProgressDisplay.Diamonds(diamonds, MenuDiamonds);
    }

    public void EnterSettings()
    {
        Main?.Play("mainclose");
        settings?.SetActive(true);
        // The main panel stays active for 0.7 s so that its closing animation can be seen; hiding
        // it at once would cut that off.
        StartCoroutine(CloseActive(0.7f, main, false));
    }

    public void CloseSettings()
    {
        Settings?.Play("close");
        // The main panel is back before the settings are hidden, so it is already there behind the
        // closing animation.
        main?.SetActive(true);
        StartCoroutine(CloseActive(0.7f, settings, false));
    }

    public void OpenNotice()
    {
        notifications?.SetActive(true);
        Notifications?.Play("enter");
        if (NoticeRead)
        {
            NoticeRead!.ReadTxt();
        }
    }

    public void LeftNotice()
    {
        Notifications?.Play("left");
        StartCoroutine(CloseActive(0.5f, notifications, false));
    }

    public void theOther(bool aff)
    {
        if (aff)
        {
            other?.SetActive(true);
            otherani?.Play("enter");
        }
        else
        {
            otherani?.Play("left");
            StartCoroutine(CloseActive(0.5f, other, false));
        }
    }

    /// <summary>After a language change: the titles again, from the refreshed tables.</summary>
    public void Read() => Invoke(nameof(RefreshName), 0.01f);

    public void INum() => Invoke(nameof(FNum), 0.01f);

    public void RefreshName()
    {
        title!.text = LevelName.text[levelNum];
        song!.text = LevelName.song[levelNum];
    }

    public void FNum()
    {
        if (GetNum)
        {
            GetNum!.SetLanguageNum();
        }
    }

    /// <summary>
    /// Must be started with StartCoroutine; calling it alone only creates the iterator. A null
    /// object is accepted and nothing happens after the wait.
    /// </summary>
    public IEnumerator CloseActive(float time, GameObject? _object, bool _bool)
    {
        yield return new WaitForSeconds(time);
        _object?.SetActive(_bool);
    }
}
