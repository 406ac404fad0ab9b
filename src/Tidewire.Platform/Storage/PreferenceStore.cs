using System.Globalization;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Storage;

/// <summary>
/// The per-device key-value store of player choices and progress. Each key
/// holds one value: an int, a float or a string. Writing a value of another
/// type replaces the old one; reading with the wrong type returns the default
/// (GetInt on a float key gives the default, not a converted number). Keys are
/// case-sensitive. Writes are seen at once by later reads; a store with a file
/// writes it at the end of every frame that changed something, at quit, and on
/// <see cref="Save"/>.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool saveFailing;

    /// <summary>A store kept in memory only (what a new engine starts with).</summary>
    public PreferenceStore()
    {
    }

    PreferenceStore(string path) => FilePath = Path.GetFullPath(path);

    /// <summary>A store kept in memory only, for tests and simulations.</summary>
    public static PreferenceStore InMemory() => new();

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file is an empty store.
    /// A file that cannot be read or understood is moved aside (path + ".damaged-" + UTC time),
    /// reported with <see cref="Log.Error"/>, and the store starts empty; if it cannot even be
    /// moved, the store stays in memory so the file is never overwritten.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        store.LoadOwnFile();
        return store;
    }

    /// <summary>Opens the store in the user's data folder (<see cref="UserDataFolder.PreferenceFile"/>).</summary>
    public static PreferenceStore OpenDefault() => Open(UserDataFolder.PreferenceFile);

    /// <summary>The file this store is saved to; null for a store in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Values changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>
    /// Every value written, with its key, in the order written, whether or not it changed
    /// the stored value: for tools and tests that care about the order of writes, not only the outcome.
    /// </summary>
    public event Action<string, object>? Written;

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
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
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
            read = PreferenceFile.Read(File.ReadAllText(path));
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
    /// Writes the file now (a store in memory has nothing to write). A failed write is logged as an
    /// error and leaves the old file whole; the store stays dirty and tries again at the next save.
    /// </summary>
    public void Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, ToJson());
            IsDirty = false;
            if (saveFailing)
            {
                saveFailing = false;
                Log.Info($"preferences saved to {FilePath} again");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            // One report per run of failures: a full disk would otherwise log every frame.
            if (!saveFailing)
            {
                saveFailing = true;
                Log.Error($"could not save preferences to {FilePath}: {ex.Message}");
            }
        }
    }

    internal void SaveIfDirty()
    {
        if (IsDirty)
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
            IsDirty = true;
        }

        Written?.Invoke(key, value);
    }

    static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    void LoadOwnFile()
    {
        var path = FilePath!;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot be read: {ex.Message}");
            return;
        }

        try
        {
            foreach (var (key, value) in PreferenceFile.Read(text))
            {
                values[key] = value;
            }
        }
        catch (InvalidDataException ex)
        {
            values.Clear();
            SetAside(path, ex.Message);
        }
    }

    void SetAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            Log.Error($"preference file {path} {problem}; kept as {aside}, starting with empty preferences");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not keep: this run stays in memory.
            FilePath = null;
            Log.Error($"preference file {path} {problem}; it could not be moved aside ({ex.Message}), so preferences are kept in memory this run");
        }
    }
}
