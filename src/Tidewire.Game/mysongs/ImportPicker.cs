/*
 * Refresh reads the song files, and Choose, Page and Difficulty change the selection and redraw it
 * through Show. Import hands the chosen file to a worker task, which reports only through stage
 * and done. Update polls these on the frame loop, so the bar and texts are never touched by the
 * worker, and it also collects the result or the error. Destroying the picker cancels a running
 * import.
 */
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.MySongs;

/// <summary>
/// The import picker: the song files of the player's music folders a page at a time, a difficulty,
/// and the import itself off the main thread with its progress on a bar; when it is done the new
/// level shows in the "My songs" list.
/// </summary>
public sealed class ImportPicker : Behaviour
{
    static readonly string[] DifficultyNames = ["easy", "normal", "hard"];
    static readonly string[] DifficultyButtons = ["Easy", "Normal", "Hard"];
    static readonly Color Chosen = new(0.45f, 0.85f, 1f, 0.45f);
    static readonly Color Plain = new(1f, 1f, 1f, 0.14f);

    public MySongsMenu? Menu;
    public Image? Fill;
    public Text? Status;
    public Text? Folder;
    public int First;
    /// <summary>
    /// Index into the whole file list, not the visible page; -1 means no choice.
    /// </summary>
    public int ChosenFile = -1;
    public int DifficultyIndex = 1;

    List<string> files = [];
    Task<MySong>? running;
    Action? stop;
    /// <summary>
    /// Written by the worker and read by Update. C# does not allow a volatile double, so done goes
    /// through Volatile.Read and Volatile.Write instead.
    /// </summary>
    volatile string stage = "";
    double done;

    public IReadOnlyList<string> Files => files;

    public bool Importing => running is { IsCompleted: false };

    Transform? Rows => Transform.Find("Files");

    public void Refresh()
    {
        files = MusicFolder.Files();
        First = 0;
        // A lone file is chosen at once; otherwise the old choice is dropped, as its index may now
        // mean another file.
        ChosenFile = files.Count == 1 ? 0 : -1;
        var folders = MusicFolder.Folders();
        if (Folder is not null)
        {
            Folder.text = folders.Count == 0 ? MySongsMenu.Words("No music folder found") : string.Join("   ", folders);
        }

        // A refresh during an import leaves its progress and message on screen.
        if (!Importing)
        {
            Say("");
            SetFill(0);
        }

        Show();
    }

    public void Choose(int row)
    {
        if (First + row < files.Count)
        {
            ChosenFile = First + row;
            Show();
        }
    }

    public void Page(int step)
    {
        // The page size is the number of row objects in the scene, at least 1 so that a step
        // always moves.
        int rows = Math.Max(1, Rows?.ChildCount ?? 1);
        int next = First + (step * rows);
        // With 8 rows and 20 files the pages start at 0, 8 and 16; a step to 24 or to -8 is
        // ignored.
        if (next >= 0 && next < files.Count)
        {
            First = next;
            Show();
        }
    }

    public void Difficulty(int index)
    {
        DifficultyIndex = Math.Clamp(index, 0, DifficultyNames.Length - 1);
        Show();
    }

    public void Import()
    {
        if (Importing)
        {
            return;
        }

        if (ChosenFile < 0 || ChosenFile >= files.Count)
        {
            Say(MySongsMenu.Words("Choose a song file first"));
            return;
        }

        if (MySongImport.Run is not { } import)
        {
            Say(MySongsMenu.Words("Importing needs the full game program"));
            return;
        }

        // Copied to locals before the task starts, so a later choice on screen does not alter the
        // running import.
        string file = files[ChosenFile], difficulty = DifficultyNames[DifficultyIndex];
        // Leaving the screen stops the import; a source without a timer needs no disposing.
        var source = new CancellationTokenSource();
        stop = source.Cancel;
        var token = source.Token;
        // Reset before the task starts, or Update could show the last import's stage and progress
        // first.
        stage = "decoding";
        Volatile.Write(ref done, 0);
        // The token goes in twice: Task.Run uses it to cancel a task that has not begun, and the
        // import gets it to stop midway.
        running = Task.Run(() => import(file, difficulty, (s, d) =>
        {
            stage = s;
            Volatile.Write(ref done, d);
        }, token), token);
    }

    public override void Update()
    {
        if (running is null)
        {
            return;
        }

        if (!running.IsCompleted)
        {
            double overall = MySongImport.Overall(stage, Volatile.Read(ref done));
            SetFill((float)overall);
            Say($"{MySongsMenu.Words(Stage(stage))} {(int)(overall * 100)}%");
            return;
        }

        var task = running;
        // Cleared first so that the outcome is handled once; the next frame returns at the top.
        running = null;
        if (task.IsCompletedSuccessfully)
        {
            SetFill(1);
            Menu?.Imported(task.Result);
            return;
        }

        // A cancelled task has no Exception, so it gets the stopped message; a failed one shows
        // the message of the error inside its AggregateException.
        string why = task.Exception?.InnerException?.Message ?? MySongsMenu.Words("The import was stopped");
        Log.Warning($"my songs: import failed: {why}");
        SetFill(0);
        Say(why);
    }

    public override void OnDestroy() => stop?.Invoke();

    static string Stage(string s) => s switch
    {
        "decoding" => "Decoding the song",
        "finding beats" => "Finding the beats",
        _ => "Making the level",
    };

    void Show()
    {
        if (Rows is { } rows)
        {
            for (int r = 0; r < rows.ChildCount; r++)
            {
                var row = rows.GetChild(r);
                int i = First + r;
                // The last page may be short: with 20 files and First at 16, rows 0 to 3 show and
                // the others are hidden.
                row.GameObject.SetActive(i < files.Count);
                if (i < files.Count)
                {
                    MySongsMenu.SetText(row, "Name", Path.GetFileName(files[i]));
                    Tint(row, i == ChosenFile);
                }
            }

            Transform.Find("NoFiles")?.GameObject.SetActive(files.Count == 0);
            Transform.Find("Previous")?.GameObject.SetActive(First > 0);
            Transform.Find("Next")?.GameObject.SetActive(First + rows.ChildCount < files.Count);
        }

        for (int d = 0; d < DifficultyButtons.Length; d++)
        {
            if (Transform.Find(DifficultyButtons[d]) is { } button)
            {
                Tint(button, d == DifficultyIndex);
            }
        }
    }

    static void Tint(Transform o, bool chosen)
    {
        if (o.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = chosen ? Chosen : Plain;
        }
    }

    void Say(string text)
    {
        if (Status is not null)
        {
            Status.text = text;
        }
    }

    void SetFill(float amount)
    {
        if (Fill is not null)
        {
            Fill.FillAmount = Math.Clamp(amount, 0f, 1f);
        }
    }
}
