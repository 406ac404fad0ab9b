using System.Text.Json.Nodes;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// Loads numbered scenes by name or number (or any scene file by path) and
/// switches between them at frame boundaries. Every load switches at the end of
/// a frame, never in the middle of one: a synchronous load builds the objects at
/// once and switches at the end of the current frame; an asynchronous one parses
/// in the background, builds at a frame's end and switches then (or later, while
/// activation is held back). The old scene stays until the switch; the switch
/// destroys every object not kept across loads, sets the time scale back to 1,
/// then attaches the new roots.
/// </summary>
public sealed class SceneManager
{
    readonly Queue<SceneLoadOperation> pending = new();
    SceneList? list;

    // The file the active scene was read from when it is not in the scene list: loading it again reads that file.
    string? activeFile;

    /// <summary>The running game's assets; its content root is where scene paths are looked up.</summary>
    public AssetStore Assets { get; } = new();

    public Scene ActiveScene { get; internal set; } = new("Untitled", -1);

    /// <summary>The render settings of the active scene's file, if it had any.</summary>
    public JsonObject? ActiveSettings { get; private set; }

    /// <summary>The numbered scene list; read from "scenes/scenes.json" under the content root on first use.</summary>
    public SceneList List
    {
        get => list ??= ReadList();
        set => list = value;
    }

    public int SceneCount => List.Count;

    /// <summary>
    /// False parses on the main thread at the first frame end after the request, so a
    /// headless run switches scenes on exactly the same frame every time.
    /// </summary>
    public bool LoadsInBackground { get; set; } = true;

    /// <summary>Receives a scene file's "settings" (null when it has none) when the scene becomes active, after they were applied to the render settings.</summary>
    public Action<JsonObject?>? SettingsHook { get; set; }

    /// <summary>Raised after a scene became active and its objects had their creation calls.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// After each switch, collect what loading left and give its memory back (see <see cref="LoadGarbage"/>):
    /// for a game in its window, where the peak matters; off by default, as a collection that compacts a big
    /// heap (a test run's) costs far more than the few milliseconds a game's small one does.
    /// </summary>
    public bool GiveBackLoadMemory { get; set; }

    /// <summary>True while a load waits to switch.</summary>
    public bool IsLoading => pending.Count > 0;

    public string GetSceneName(int number) => Entry(number).Name;

    /// <summary>The scene list position of a name, or -1.</summary>
    public int GetSceneNumber(string name) => List.IndexOf(name);

    // ---- loads ----

    /// <summary>Builds the named scene now and switches to it at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name) => LoadNow(Entry(name));

    public SceneLoadOperation LoadScene(int number) => LoadNow(Entry(number));

    /// <summary>Loads the named scene in the background; the current scene stays until the switch.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => LoadLater(Entry(name));

    public SceneLoadOperation LoadSceneAsync(int number) => LoadLater(Entry(number));

    /// <summary>Loads any scene file by its path on disk (a tool running a scene); content paths inside it still resolve against the content root.</summary>
    public SceneLoadOperation LoadSceneFromFile(string filePath)
    {
        var (op, full) = FileOperation(filePath);
        op.Document = Parse(full, op.Source);
        return Build(op);
    }

    public SceneLoadOperation LoadSceneFromFileAsync(string filePath)
    {
        var (op, full) = FileOperation(filePath);
        return Queue(op, () => SceneJson.ParseScene(Data.InputFile.ReadText(full), op.Source));
    }

    /// <summary>
    /// Loads a scene file in the background after <paramref name="prepare"/> has made the clips it names
    /// that no content file holds (a recording decoded from where the player keeps it); the preparing
    /// fills the first half of the progress, and the clips go to the store before the scene is built.
    /// </summary>
    public SceneLoadOperation LoadSceneFromFileAsync(string filePath, Func<Action<double>, IReadOnlyList<(string Path, Audio.AudioClip Clip)>> prepare)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        var (op, full) = FileOperation(filePath);
        return Queue(op, () =>
        {
            var clips = prepare(f => op.Progress = 0.45f * (float)Math.Clamp(f, 0, 1));
            var document = SceneJson.ParseScene(Data.InputFile.ReadText(full), op.Source);
            op.Prefetched = [.. clips];
            return document;
        });
    }

    /// <summary>
    /// Loads the active scene again as it was opened: by its number when it is in the scene list, else
    /// from its file; switches at the end of this frame. A scene built in code cannot be loaded again.
    /// </summary>
    public SceneLoadOperation ReloadActiveScene() =>
        ActiveScene.BuildIndex >= 0 ? LoadScene(ActiveScene.BuildIndex) : LoadSceneFromFile(ActiveFile());

    /// <summary>As <see cref="ReloadActiveScene"/>, read in the background; the scene stays until the switch.</summary>
    public SceneLoadOperation ReloadActiveSceneAsync() =>
        ActiveScene.BuildIndex >= 0 ? LoadSceneAsync(ActiveScene.BuildIndex) : LoadSceneFromFileAsync(ActiveFile());

    /// <summary>Whether <see cref="ReloadActiveScene"/> can load the active scene again (it is not one built in code).</summary>
    public bool CanReloadActiveScene => ActiveScene.BuildIndex >= 0 || activeFile is not null;

    string ActiveFile() =>
        activeFile ?? throw new InvalidOperationException($"the scene '{ActiveScene.Name}' was not loaded from the scene list or a file, so it cannot be loaded again");

    /// <summary>Loads a scene described in code (a generated level, a test); switches at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(SceneDocument document, string source = "")
    {
        var op = new SceneLoadOperation(NameOr(document.Name, source), -1, source) { Document = document };
        return Build(op);
    }

    (SceneLoadOperation Op, string Full) FileOperation(string filePath)
    {
        string full = Path.GetFullPath(filePath);
        string source = filePath;
        int number = -1;
        string root = Assets.ContentRoot + Path.DirectorySeparatorChar;
        if (full.StartsWith(root, StringComparison.Ordinal))
        {
            source = full[root.Length..].Replace('\\', '/');
            number = List.IndexOfPath(source);
        }

        string name = number >= 0 ? List.Entries[number].Name : NameOr("", source);
        return (new SceneLoadOperation(name, number, source) { File = number >= 0 ? null : full }, full);
    }

    static string NameOr(string name, string source) =>
        name.Length > 0 ? name : source.Length > 0 ? Path.GetFileName(source).Split('.')[0] : "Untitled";

    SceneLoadOperation LoadNow((string Name, int Number, string Path) e)
    {
        var op = new SceneLoadOperation(e.Name, e.Number, e.Path)
        {
            Document = Parse(Assets.FullPath(e.Path), e.Path)
        };
        return Build(op);
    }

    (string Full, SceneDocument Document)? parsedAhead;

    /// <summary>
    /// A scene file already read and parsed (checked before a window opened): the next load of that
    /// file here takes this document instead of reading and parsing the file again.
    /// </summary>
    public void UseParsed(string filePath, SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        parsedAhead = (Path.GetFullPath(filePath), document);
    }

    SceneDocument Parse(string full, string source)
    {
        if (parsedAhead is { } ahead && ahead.Full == full)
        {
            parsedAhead = null;
            return ahead.Document;
        }

        return SceneJson.ParseScene(Data.InputFile.ReadText(full), source);
    }

    SceneLoadOperation Build(SceneLoadOperation op)
    {
        op.Progress = 0.5f;
        op.Built = SceneBuilder.Build(op.Document!, op.Source, Assets);
        op.Progress = 0.9f;
        pending.Enqueue(op);
        return op;
    }

    SceneLoadOperation LoadLater((string Name, int Number, string Path) e)
    {
        var op = new SceneLoadOperation(e.Name, e.Number, e.Path);
        string full = Assets.FullPath(e.Path);
        // Taken here: the cache folder comes from the engine current on this thread.
        string? songCache = Audio.Songs.SongLoader.DefaultCacheFolder;
        return Queue(op, () =>
        {
            string text = Data.InputFile.ReadText(full);
            var document = SceneJson.ParseScene(text, e.Path);
            // A song synthesised now fills the first half of the progress, before the scene is built.
            op.Prefetched = SongPrefetch.Warm(text, Assets, songCache, f => op.Progress = 0.45f * (float)f);
            return document;
        });
    }

    SceneLoadOperation Queue(SceneLoadOperation op, Func<SceneDocument> parse)
    {
        if (LoadsInBackground)
        {
            op.Parsing = Task.Run(parse);
        }
        else
        {
            op.ParseInline = parse;
        }

        pending.Enqueue(op);
        return op;
    }

    (string Name, int Number, string Path) Entry(string name)
    {
        int i = List.IndexOf(name);
        return i >= 0 ? (name, i, List.Entries[i].Path) : throw new ArgumentException($"scene '{name}' is not in the scene list ({ListSource})");
    }

    (string Name, int Number, string Path) Entry(int number) =>
        number >= 0 && number < List.Count
            ? (List.Entries[number].Name, number, List.Entries[number].Path)
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"scene number {number} is not in the scene list of {List.Count} scene(s) ({ListSource})");

    string ListSource => List.Source.Length > 0 ? List.Source : SceneList.DefaultPath + " was not found";

    SceneList ReadList() =>
        Assets.Exists(SceneList.DefaultPath)
            ? SceneList.Parse(Assets.ReadText(SceneList.DefaultPath), SceneList.DefaultPath)
            : new SceneList([], "");

    // ---- the switch, at the end of a frame ----

    /// <summary>
    /// Switches to a load that is ready now instead of at the end of a frame: a host starting a
    /// game shows its first scene before the first frame runs. A background load still parsing stays queued.
    /// </summary>
    public void SwitchNow() => ProcessPendingSwitch();

    internal void ProcessPendingSwitch()
    {
        while (pending.Count > 0)
        {
            var op = pending.Peek();
            if (op.Built is null && !TryBuild(op))
            {
                if (op.IsDone)
                {
                    pending.Dequeue();
                    continue;
                }

                return;
            }

            if (!op.AllowSceneActivation)
            {
                return;
            }

            pending.Dequeue();
            Switch(op);
            return;
        }
    }

    /// <summary>Builds a background load once its file is parsed; false while it is not ready or when it failed.</summary>
    bool TryBuild(SceneLoadOperation op)
    {
        try
        {
            if (op.ParseInline is { } parse)
            {
                op.Document = parse();
                op.ParseInline = null;
            }
            else if (op.Parsing is { } task)
            {
                if (!task.IsCompleted)
                {
                    return false;
                }

                op.Document = task.GetAwaiter().GetResult();
            }

            foreach (var (path, clip) in op.Prefetched ?? [])
            {
                if (!Assets.IsLoaded(path))
                {
                    Assets.Add(path, clip);
                }
            }

            op.Prefetched = null;

            op.Progress = 0.5f;
            op.Built = SceneBuilder.Build(op.Document!, op.Source, Assets);
            op.Progress = 0.9f;
            return true;
        }
        catch (Exception ex)
        {
            // A failed load must not stop the frame loop; the old scene stays and the failure is reported.
            Log.Error($"scene '{op.SceneName}' could not be loaded: {ex.Message}");
            op.Error = ex;
            op.Finish();
            return false;
        }
    }

    void Switch(SceneLoadOperation op)
    {
        var engine = Engine.Require();
        var built = op.Built!;
        engine.DestroySceneObjects();
        // Before the new objects wake, so the glides they start are their own.
        engine.Tweens.EndSceneTweens();
        // A scene left while paused must not start frozen; set before the new objects wake, so theirs wins.
        engine.Clock.TimeScale = 1f;
        var scene = new Scene(op.SceneName, op.BuildIndex) { Path = op.Source };
        ActiveScene = scene;
        activeFile = op.File;
        ActiveSettings = built.Settings;
        if (built.Gravity is { } g)
        {
            engine.Physics.Gravity = g;
        }

        CopyRenderSettings(built.RenderSettings, engine.RenderWorld.Settings);
        SettingsHook?.Invoke(built.Settings);
        RequiredReferences.Warn(built.Roots, op.Source ?? op.SceneName);
        foreach (var root in built.Roots)
        {
            if (!root.IsDestroyed)
            {
                engine.Attach(root);
            }
        }

        op.Scene = scene;
        op.Progress = 1f;
        op.Built = null;
        op.Document = null;
        if (GiveBackLoadMemory)
        {
            LoadGarbage.GiveBack();
        }
        SceneLoaded?.Invoke(scene);
        op.Finish();
    }

    /// <summary>Each scene starts from its own render settings, so one level's fog never leaks into the next scene.</summary>
    static void CopyRenderSettings(RenderSettingsState from, RenderSettingsState to)
    {
        foreach (var m in MemberLookup.SceneMembers(typeof(RenderSettingsState)).Values)
        {
            m.Set(to, m.Get(from));
        }
    }
}
