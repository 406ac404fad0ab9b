using Tidewire.Game.Level.Practice;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Menu;

/// <summary>
/// The practice picker on the level-selection screen: for the chosen level, a start point (its start, each
/// crown, each section) and a speed, by keys (↑ ↓ point, ← → speed, Enter start, Esc close, P opens) or by mouse.
/// While it is open the screen's own keys rest.
/// </summary>
// After the level selection has chosen its level (the picker opens on that one).
[ExecutionOrder(100)]
public sealed class PracticePicker : Behaviour
{
    public LevelControl? LevelControl;

    /// <summary>The screen's own key handler, quiet while the picker is open.</summary>
    public MenuKeys? MenuKeys;

    public GameObject? Panel;
    public Text? LevelTitle;
    public PracticeLevel[] Levels = [];

    /// <summary>The point rows, in list order; a level with fewer points hides the rest.</summary>
    public Button[] Rows = [];

    /// <summary>The speed buttons, in the order of <see cref="PracticeChoice.Speeds"/>.</summary>
    public Button[] SpeedButtons = [];

    public Color Chosen = new(1f, 0.8f, 0.25f, 0.55f);
    public Color NotChosen = new(1f, 1f, 1f, 0.14f);

    public KeyCode OpenKey = KeyCode.P;

    /// <summary>The row chosen, and the speed's index in <see cref="PracticeChoice.Speeds"/>.</summary>
    public int Row;
    public int SpeedIndex;

    PracticeLevel? level;

    public bool IsOpen => Panel && Panel!.ActiveSelf;

    public override void Start()
    {
        var session = PracticeSession.Current;
        if (session.OpenPicker)
        {
            session.OpenPicker = false;
            Open();
        }
    }

    public override void Update()
    {
        if (!IsOpen)
        {
            if (Input.GetKeyDown(OpenKey))
            {
                Open();
            }

            return;
        }

        if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            ChoosePoint(Row - 1);
        }
        else if (Input.GetKeyDown(KeyCode.DownArrow))
        {
            ChoosePoint(Row + 1);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            ChooseSpeed(SpeedIndex - 1);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            ChooseSpeed(SpeedIndex + 1);
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            Begin();
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
        }
    }

    /// <summary>Opens the picker on the level chosen on the screen; a level with no practice points logs why and stays closed.</summary>
    public void Open()
    {
        int scene = LevelControl ? LevelControl!.NowSceneID : -1;
        level = Levels.FirstOrDefault(l => l && l.Scene == scene);
        if (level is null)
        {
            Log.Warning($"practice: the level of scene {scene} has no practice points");
            return;
        }

        SetScreenKeys(false);
        Panel!.SetActive(true);
        if (LevelTitle is not null)
        {
            LevelTitle.text = Localization.Get("Practice") + " · " + LevelControl!.NowLevelName;
        }

        for (int i = 0; i < Rows.Length; i++)
        {
            bool used = i < level.Labels.Length;
            Rows[i].GameObject.SetActive(used);
            if (used && Rows[i].GetComponentInChildren<Text>() is { } caption)
            {
                caption.text = Caption(i);
            }
        }

        // Back from practice: the same point and speed again.
        var last = PracticeSession.Current.Last;
        Row = last is not null && last.Scene == scene ? Math.Max(0, Array.IndexOf(level.Labels, last.Point)) : 0;
        SpeedIndex = last is not null ? Math.Max(0, Array.IndexOf(PracticeChoice.Speeds, last.Speed)) : 0;
        Paint();
    }

    public void Close()
    {
        Panel?.SetActive(false);
        SetScreenKeys(true);
    }

    /// <summary>A row's click.</summary>
    public void ChoosePoint(int row)
    {
        if (level is null || level.Labels.Length == 0)
        {
            return;
        }

        Row = Math.Clamp(row, 0, level.Labels.Length - 1);
        Paint();
    }

    /// <summary>A speed button's click, by the speed's index (0: 100 %, 1: 85 %, 2: 70 %).</summary>
    public void ChooseSpeed(int index)
    {
        SpeedIndex = Math.Clamp(index, 0, PracticeChoice.Speeds.Length - 1);
        Paint();
    }

    /// <summary>Starts the level as practice from the chosen point at the chosen speed.</summary>
    public void Begin()
    {
        if (level is null || !SceneNumbers.Exists(level.Scene, "starting practice"))
        {
            return;
        }

        var choice = new PracticeChoice(level.Scene, level.Labels[Row], PracticeChoice.Speeds[SpeedIndex]);
        var session = PracticeSession.Current;
        session.Pending = choice;
        session.Last = choice;
        LoadingScreen.Load(level.Scene);
    }

    /// <summary>What row <paramref name="i"/> says: the point and the level's percentage there.</summary>
    string Caption(int i)
    {
        string label = level!.Labels[i];
        string percent = (i < level.Percentages.Length ? level.Percentages[i] : 0) + "%";
        string title = i < level.Titles.Length ? level.Titles[i] : "";
        if (label.StartsWith("crown", StringComparison.Ordinal))
        {
            return $"{Localization.Get("Crown")} {label[5..]}   {percent}";
        }

        if (label.StartsWith("section", StringComparison.Ordinal))
        {
            return $"{Localization.Get("Section")} {label[7..]} · {SectionName(title)}   {percent}";
        }

        return $"{Localization.Get("Start of the level")}   {percent}";
    }

    /// <summary>A section's name in the player's language: "drop2" is the second drop, so its word is translated and its number kept.</summary>
    static string SectionName(string name)
    {
        string word = name.TrimEnd("0123456789".ToCharArray());
        return word.Length == 0 ? name : Localization.Get(word) + name[word.Length..];
    }

    void Paint()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            Tint(Rows[i], i == Row);
        }

        for (int i = 0; i < SpeedButtons.Length; i++)
        {
            Tint(SpeedButtons[i], i == SpeedIndex);
        }
    }

    void Tint(Button button, bool chosen)
    {
        if (button && button.GetComponent<Image>() is { } image)
        {
            image.Color = chosen ? Chosen : NotChosen;
        }
    }

    void SetScreenKeys(bool on)
    {
        if (LevelControl)
        {
            LevelControl!.Enabled = on;
        }

        if (MenuKeys)
        {
            MenuKeys!.Enabled = on;
        }
    }
}
