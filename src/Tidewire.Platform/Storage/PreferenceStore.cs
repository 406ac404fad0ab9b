using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Storage;

/// <summary>
/// The per-device key-value store of player choices and progress. Each key
/// holds one value: an int, a float or a string. Writing a value of another
/// type replaces the old one; reading with the wrong type returns the default
/// (GetInt on a float key gives the default, not a converted number). Keys are
/// case-sensitive. Writes are seen at once by later reads; a store with a file
/// writes it at the end of every frame that changed something, at quit, and on
/// <see cref="Save()"/>.
/// <para>
/// Two games may run at once on one file. A save therefore reads the file again under a lock
/// (<see cref="LockPath"/>) and merges: keys this store changed since it last read or wrote the
/// file go through <see cref="MergeRules"/> against the file's value, and every other key takes
/// the file's value, so neither instance writes back a stale copy of what the other achieved.
/// After a save the store holds the merged values.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>How long a save waits for another instance's save to finish; those take milliseconds.</summary>
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Keys set or deleted since the file was last read or written: the ones this instance speaks for.
    readonly HashSet<string> touched = new(StringComparer.Ordinal);
    readonly List<PreferenceProblem> problems = [];
    bool saveFailing;
    // After a lock wait ran out, frames do not each wait again: the frame loop would stall.
    DateTime lockBusyUntil;

    /// <summary>A store kept in memory only (what a new engine starts with).</summary>
    public PreferenceStore()
    {
    }

    PreferenceStore(string path, PreferenceMergeRules rules)
    {
        FilePath = Path.GetFullPath(path);
        MergeRules = rules;
    }

    /// <summary>A store kept in memory only, for tests and simulations.</summary>
    public static PreferenceStore InMemory() => new();

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file is an empty store.
    /// Under the lock it merges in every temporary file that a killed save left whole (whatever its
    /// age, by <see cref="MergeRules"/>: a level's bests survive) and removes every leftover. A
    /// file that is damaged is moved aside (path + ".damaged-" + UTC time) and every entry that
    /// still reads with its type is kept
    /// and written back; if the file cannot even be moved, the store stays in memory so it is
    /// never overwritten. A place that cannot take a save is reported at once. Each of these is a
    /// <see cref="PreferenceProblem"/> (<see cref="Problems"/>) and an error in the log.
    /// </summary>
    public static PreferenceStore Open(string path, PreferenceMergeRules? rules = null)
    {
        var store = new PreferenceStore(path, rules ?? PreferenceMergeRules.Shared);
        store.OpenFile();
        return store;
    }

    /// <summary>
    /// The values a preference file holds, read and nothing else: no leftover is taken over, no
    /// damaged file moved aside, nothing written. For a look before the game's own store opens
    /// (the window's quality level), so that the store still finds what is wrong and says so.
    /// Empty when the file is missing or cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, object> Peek(string path)
    {
        try
        {
            return PreferenceFile.ReadWhatReads(Data.InputFile.ReadBytes(path)).Values;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    /// <summary>Opens the store in the user's data folder (<see cref="UserDataFolder.PreferenceFile"/>).</summary>
    public static PreferenceStore OpenDefault() => Open(UserDataFolder.PreferenceFile);

    /// <summary>The file this store is saved to; null for a store in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The lock file beside the store that saves from every instance take turns on.</summary>
    public string? LockPath => FilePath is null ? null : FilePath + ".lock";

    /// <summary>How a key that both this store and the file changed is settled (default: this store's newer write).</summary>
    public PreferenceMergeRules MergeRules { get; set; } = PreferenceMergeRules.Shared;

    /// <summary>Values changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>
    /// Every value written, with its key, in the order written, whether or not it changed
    /// the stored value: for tools and tests that care about the order of writes, not only the outcome.
    /// </summary>
    public event Action<string, object>? Written;

    /// <summary>Saves that did not reach the file since the store was opened.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Whether the store could not be written at start or any save failed: the run ends with an error.</summary>
    public bool HadWriteFailure => FailedSaves > 0 || problems.Any(p => p.Kind == PreferenceProblemKind.CannotWrite);

    /// <summary>What went wrong with the file since it was opened, each once, in order.</summary>
    public IReadOnlyList<PreferenceProblem> Problems => problems;

    /// <summary>Raised for every problem as it happens (a failing save each time it fails).</summary>
    public event Action<PreferenceProblem>? ProblemReported;

    public int GetInt(string key, int defaultValue = 0) => Find(key) is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Find(key) is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => Find(key) is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key) => Find(key) is not null;

    public void DeleteKey(string key)
    {
        if (values.Remove(Check(key)))
        {
            touched.Add(key);
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            touched.UnionWith(values.Keys);
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Every value by key: boxed int, float or string.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values, StringComparer.Ordinal);

    /// <summary>
    /// Seeds the store from a preference file (same format as the store's own file): its values
    /// are written over the current ones. Throws <see cref="InvalidDataException"/> naming the file
    /// when it is not a valid preference file, leaving the store unchanged.
    /// </summary>
    public void LoadFrom(string path)
    {
        Dictionary<string, object> read;
        try
        {
            // The bytes as they are, read by the store's own reader: one file, one verdict.
            read = PreferenceFile.Read(Data.InputFile.ReadBytes(path));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"preference file '{path}': {ex.Message}", ex);
        }

        foreach (var (key, value) in read)
        {
            Put(key, value);
        }
    }

    /// <summary>The values in the file format.</summary>
    public string ToJson() => PreferenceFile.Write(values);

    /// <summary>
    /// Merges with the file and writes it now (a store in memory has nothing to write). A failed
    /// write leaves the old file whole, is a <see cref="PreferenceProblemKind.SaveFailed"/> problem
    /// (logged once per run of failures), and the store stays dirty and tries again at the next save.
    /// </summary>
    public void Save() => Save(lockHeld: false);

    void Save(bool lockHeld)
    {
        if (FilePath is not { } path)
        {
            IsDirty = false;
            return;
        }

        try
        {
            using (lockHeld ? null : FileLock.Acquire(LockPathFor(path), LockWait))
            {
                // Under the lock no save is under way, so a temporary file is one a killed save left:
                // what it holds joins the file's values before this store's own changes go over them.
                var leftovers = PreferenceRecovery.FindLeftovers(path);
                var stored = ReadForMerge(path, out var storedTime);
                var merged = Merge(PreferenceRecovery.Fold(stored, storedTime, leftovers, MergeRules));
                AtomicFile.WriteAllText(path, PreferenceFile.Write(merged));
                PreferenceRecovery.Remove(path, leftovers);
                Adopt(merged);
            }

            if (saveFailing)
            {
                saveFailing = false;
                Log.Info($"preferences saved to {path} again");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TimeoutException)
        {
            if (ex is TimeoutException)
            {
                lockBusyUntil = DateTime.UtcNow + LockWait;
            }

            IsDirty = true;
            FailedSaves++;
            // One log line per run of failures: a full disk would otherwise log every frame.
            if (!saveFailing)
            {
                saveFailing = true;
                Log.Error($"could not save preferences to {path}: {ex.Message}");
            }

            Report(PreferenceProblemKind.SaveFailed, $"could not save preferences to {path}: {ex.Message}");
        }
    }

    internal void SaveIfDirty()
    {
        if (IsDirty && DateTime.UtcNow >= lockBusyUntil)
        {
            Save();
        }
    }

    object? Find(string key) => values.TryGetValue(Check(key), out var v) ? v : null;

    void Put(string key, object value)
    {
        Check(key);
        if (!values.TryGetValue(key, out var old) || !old.Equals(value))
        {
            values[key] = value;
            touched.Add(key);
            IsDirty = true;
        }

        Written?.Invoke(key, value);
    }

    static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    static string LockPathFor(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path + ".lock";
    }

    /// <summary>The file's values with this store's changed keys settled over them.</summary>
    Dictionary<string, object> Merge(Dictionary<string, object> stored)
    {
        var merged = new Dictionary<string, object>(stored, StringComparer.Ordinal);
        foreach (var key in touched)
        {
            stored.TryGetValue(key, out var theirs);
            values.TryGetValue(key, out var mine);
            if (MergeRules.Merge(key, theirs, mine) is { } result)
            {
                merged[key] = result;
            }
            else
            {
                merged.Remove(key);
            }
        }

        return merged;
    }

    /// <summary>The file and this store agree again: nothing is this store's own change any more.</summary>
    void Adopt(Dictionary<string, object> merged)
    {
        values.Clear();
        foreach (var (key, value) in merged)
        {
            values[key] = value;
        }

        touched.Clear();
        IsDirty = false;
    }

    /// <summary>What the file holds now; a file another hand damaged since is kept aside like one found at start.</summary>
    Dictionary<string, object> ReadForMerge(string path, out DateTime writtenAt)
    {
        if (!File.Exists(path))
        {
            writtenAt = DateTime.MinValue;
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }

        writtenAt = File.GetLastWriteTimeUtc(path);

        var content = PreferenceFile.ReadWhatReads(BoundedFile.ReadAllBytes(path, Data.InputLimits.MaxFileBytes));
        if (!content.IsWhole)
        {
            if (!PreferenceRecovery.SetAside(path, content, out var aside))
            {
                throw new IOException($"{path} is damaged and could not be moved aside; it is left as it is");
            }

            Report(PreferenceProblemKind.Recovered, PreferenceRecovery.Describe(path, content, aside));
        }

        return content.Values;
    }

    void OpenFile()
    {
        var path = FilePath!;
        if (Directory.Exists(path))
        {
            ReportCannotWrite($"preference file {path} is a folder: nothing can be saved this run");
            return;
        }

        FileLock? held = null;
        try
        {
            held = FileLock.Acquire(LockPathFor(path), LockWait);
        }
        catch (TimeoutException ex)
        {
            // Another instance is stuck in a save: read what is there, and merge at our own save.
            Log.Warning(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportCannotWrite($"preferences cannot be saved in {Path.GetDirectoryName(path)}: {ex.Message}");
        }

        using (held)
        {
            LoadOwnFile(path, lockHeld: held is not null);
            // Temporary files are only made under the lock: without it, one may be a live save.
            // A save merges in what killed saves left and removes their files.
            if (held is not null && FilePath is not null && PreferenceRecovery.FindLeftovers(path).Any)
            {
                Save(lockHeld: true);
            }
        }
    }

    void LoadOwnFile(string path, bool lockHeld)
    {
        PreferenceFileContent content;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            content = PreferenceFile.ReadWhatReads(BoundedFile.ReadAllBytes(path, Data.InputLimits.MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            content = new PreferenceFileContent(new Dictionary<string, object>(StringComparer.Ordinal), [$"cannot be read: {ex.Message}"]);
        }

        foreach (var (key, value) in content.Values)
        {
            values[key] = value;
        }

        if (content.IsWhole)
        {
            return;
        }

        if (!PreferenceRecovery.SetAside(path, content, out var aside))
        {
            // Never write over a file we could not keep: this run stays in memory.
            FilePath = null;
            ReportCannotWrite($"preference file {path} is damaged and could not be moved aside, so preferences are kept in memory this run");
            return;
        }

        Report(PreferenceProblemKind.Recovered, PreferenceRecovery.Describe(path, content, aside));
        if (values.Count > 0)
        {
            // What was kept is this instance's to write: the file it came from is gone.
            touched.UnionWith(values.Keys);
            IsDirty = true;
            Save(lockHeld);
        }
    }

    void ReportCannotWrite(string detail)
    {
        Log.Error(detail);
        Report(PreferenceProblemKind.CannotWrite, detail);
    }

    void Report(PreferenceProblemKind kind, string detail)
    {
        var problem = new PreferenceProblem(kind, detail);
        if (!problems.Contains(problem))
        {
            problems.Add(problem);
        }

        ProblemReported?.Invoke(problem);
    }
}
