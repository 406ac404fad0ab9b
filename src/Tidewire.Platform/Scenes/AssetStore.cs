namespace Tidewire.Platform.Scenes;

/// <summary>
/// Assets of one running game: files under the content folder, loaded once by
/// the loader registered for their suffix (the longest matching suffix wins) and
/// cached by path. Scene files reference them as { "asset": "path" }.
/// </summary>
public sealed class AssetStore
{
    /// <summary>Loads an asset from its normalized content path; the store gives access to the file and to other assets.</summary>
    public delegate object Loader(AssetStore store, string path);

    static readonly Lock GlobalGate = new();
    static readonly Dictionary<string, Loader> GlobalLoaders = PlatformAssetKinds.Loaders();

    readonly Dictionary<string, Loader> loaders = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    readonly HashSet<string> loading = new(StringComparer.Ordinal);
    string contentRoot;

    public AssetStore(string? contentRoot = null)
    {
        this.contentRoot = Path.GetFullPath(contentRoot ?? DefaultContentRoot);
    }

    /// <summary>content/ beside the executable.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder content paths are relative to; changing it empties the cache.</summary>
    public string ContentRoot
    {
        get => contentRoot;
        set
        {
            contentRoot = Path.GetFullPath(value);
            cache.Clear();
        }
    }

    /// <summary>Registers a loader for every store (a game's own file kinds; the platform's are there already).</summary>
    public static void RegisterGlobalLoader(string suffix, Loader loader)
    {
        lock (GlobalGate)
        {
            GlobalLoaders[CheckSuffix(suffix)] = loader;
        }
    }

    /// <summary>Registers a loader for this store only; it wins over a global one for the same suffix.</summary>
    public void RegisterLoader(string suffix, Loader loader) => loaders[CheckSuffix(suffix)] = loader;

    /// <summary>Registers a loader that reads the file at its full path.</summary>
    public void RegisterLoader(string suffix, Func<string, object> loadFile) =>
        RegisterLoader(suffix, (store, path) => loadFile(store.FullPath(path)));

    /// <summary>The asset at this content path, loaded on first use.</summary>
    public T Load<T>(string path)
        where T : class
    {
        var asset = Load(path);
        return asset as T ?? throw new InvalidCastException($"asset '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public object Load(string path)
    {
        string key = ContentPath.Normalize(path);
        if (cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var loader = FindLoader(key) ?? throw new InvalidOperationException($"no loader for asset '{key}' (unknown suffix)");
        if (!loading.Add(key))
        {
            throw new InvalidOperationException($"asset '{key}' refers to itself while loading");
        }

        try
        {
            if (!File.Exists(FullPath(key)))
            {
                throw new FileNotFoundException($"asset '{key}' not found under {contentRoot}", FullPath(key));
            }

            var asset = loader(this, key);
            cache[key] = asset;
            return asset;
        }
        finally
        {
            loading.Remove(key);
        }
    }

    /// <summary>The asset, or null when it is missing or cannot be loaded as a <typeparamref name="T"/>.</summary>
    public T? TryLoad<T>(string path)
        where T : class
    {
        try
        {
            return Load(path) as T;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or SceneLoadException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Puts an asset made in code under a path (generated content, tests).</summary>
    public void Add(string path, object asset) => cache[ContentPath.Normalize(path)] = asset;

    public bool IsLoaded(string path) => cache.ContainsKey(ContentPath.Normalize(path));

    public void ClearCache() => cache.Clear();

    public bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>The file behind a content path; the path is checked so that it stays inside the content folder.</summary>
    public string FullPath(string path)
    {
        string full = Path.GetFullPath(Path.Combine(contentRoot, ContentPath.Normalize(path)));
        string root = contentRoot.EndsWith(Path.DirectorySeparatorChar) ? contentRoot : contentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : throw new ArgumentException($"content path '{path}' leaves the content folder");
    }

    public string ReadText(string path) => Data.InputFile.ReadText(FullPath(path));

    Loader? FindLoader(string key)
    {
        Loader? best = null;
        int bestLength = -1;
        foreach (var (suffix, loader) in loaders)
        {
            if (key.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && suffix.Length > bestLength)
            {
                best = loader;
                bestLength = suffix.Length;
            }
        }

        lock (GlobalGate)
        {
            foreach (var (suffix, loader) in GlobalLoaders)
            {
                if (key.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && suffix.Length > bestLength)
                {
                    best = loader;
                    bestLength = suffix.Length;
                }
            }
        }

        return best;
    }

    static string CheckSuffix(string suffix) =>
        suffix.StartsWith('.') && suffix.Length > 1 ? suffix : throw new ArgumentException($"asset suffix '{suffix}' must start with '.'");
}
