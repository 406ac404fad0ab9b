using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Menu;
using Tidewire.Platform.Input;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.MySongs;

/// <summary>
/// The "My songs" panel of level selection: a row per level made from the player's songs, with its
/// title, best percentage and crowns, a page at a time; a tap on a row plays it. With none, a hint
/// says how to import one. A level whose song file was moved or changed says so instead of loading.
/// </summary>
public sealed class MySongsMenu : Behaviour
{
    public GameObject? Panel;
    public GameObject? ImportPanel;
    public ImportPicker? Picker;
    public Texture2D? CrownFull;
    public Texture2D? Crown;

    /// <summary>The screen's own carousel, key handler and practice picker: quiet while the panel is open, so the keys do not move the screen underneath.</summary>
    public LevelControl? LevelControl;
    public MenuKeys? MenuKeys;
    public PracticePicker? Practice;

    /// <summary>The first level shown, a multiple of the rows.</summary>
    public int First;

    List<MySong> songs = [];

    public IReadOnlyList<MySong> Songs => songs;

    int RowCount => Panel?.Transform.Find("Rows")?.ChildCount ?? 0;

    /// <summary>Either of the panel's screens is showing.</summary>
    public bool IsOpen => (Panel?.ActiveSelf ?? false) || (ImportPanel?.ActiveSelf ?? false);

    public override void Update()
    {
        if (!IsOpen || !Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        // Escape goes back one step: from the import picker to the list (not while an import runs), from the list to the screen.
        if (ImportPanel?.ActiveSelf ?? false)
        {
            if (!(Picker?.Importing ?? false))
            {
                Open();
            }
        }
        else
        {
            Close();
        }
    }

    public void Open()
    {
        SetScreenKeys(false);
        ImportPanel?.SetActive(false);
        Panel?.SetActive(true);
        songs = MySongLibrary.List();
        First = Math.Clamp(First, 0, Math.Max(0, songs.Count - 1)) / Math.Max(1, RowCount) * Math.Max(1, RowCount);
        Say("");
        Show();
    }

    public void Close()
    {
        Panel?.SetActive(false);
        ImportPanel?.SetActive(false);
        SetScreenKeys(true);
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

        if (Practice)
        {
            Practice!.Enabled = on;
        }
    }

    public void Page(int step)
    {
        int rows = Math.Max(1, RowCount);
        int next = First + (step * rows);
        if (next >= 0 && next < songs.Count)
        {
            First = next;
            Show();
        }
    }

    public void Play(int row)
    {
        int i = First + row;
        if (i < 0 || i >= songs.Count)
        {
            return;
        }

        var song = songs[i];
        if (song.Problem() is { } problem)
        {
            Say(problem);
            return;
        }

        MySongPlay.Load(song);
    }

    public void OpenImport()
    {
        SetScreenKeys(false);
        Panel?.SetActive(false);
        ImportPanel?.SetActive(true);
        Picker?.Refresh();
    }

    /// <summary>Back on the list after an import, with the new level on its page.</summary>
    public void Imported(MySong song)
    {
        Open();
        int at = songs.FindIndex(s => s.Id == song.Id);
        if (at >= 0)
        {
            First = at / Math.Max(1, RowCount) * Math.Max(1, RowCount);
            Show();
        }
    }

    void Show()
    {
        var rows = Panel?.Transform.Find("Rows");
        if (rows is null)
        {
            return;
        }

        for (int r = 0; r < rows.ChildCount; r++)
        {
            var row = rows.GetChild(r);
            int i = First + r;
            row.GameObject.SetActive(i < songs.Count);
            if (i >= songs.Count)
            {
                continue;
            }

            var song = songs[i];
            SetText(row, "Title", song.Title);
            SetText(row, "Percent", ProgressDisplay.Percent(Store.GetInt(LevelProgress.Percentage(song.LevelKey))));
            ProgressDisplay.Crowns(Store.GetInt(LevelProgress.Crown(song.LevelKey)), Icon(row, 1), Icon(row, 2), Icon(row, 3), CrownFull, Crown);
        }

        Panel!.Transform.Find("Empty")?.GameObject.SetActive(songs.Count == 0);
        int pages = (songs.Count + rows.ChildCount - 1) / Math.Max(1, rows.ChildCount);
        SetText(Panel.Transform, "Page", pages > 1 ? $"{(First / rows.ChildCount) + 1} / {pages}" : "");
        Panel.Transform.Find("Previous")?.GameObject.SetActive(First > 0);
        Panel.Transform.Find("Next")?.GameObject.SetActive(First + rows.ChildCount < songs.Count);
    }

    void Say(string message)
    {
        if (Panel is not null)
        {
            SetText(Panel.Transform, "Message", message);
        }
    }

    static RawImage? Icon(Transform row, int n) => row.Find($"Crown{n}")?.GameObject.GetComponent<RawImage>();

    internal static void SetText(Transform parent, string path, string text)
    {
        if (parent.Find(path)?.GameObject.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>A fixed phrase in the player's language (the string files hold it under its English words).</summary>
    internal static string Words(string english) => LocalizationService.Current.Get(english);
}
