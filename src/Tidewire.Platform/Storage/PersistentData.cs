using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Storage;

/// <summary>
/// Files in the application's persistent data folder. Names are relative to the
/// folder; a leading "/" is allowed ("/notice.json" is the file notice.json in the
/// folder), and so is the folder's own full path as a prefix. A name that would
/// reach outside the folder is refused with an <see cref="ArgumentException"/>.
/// </summary>
public static class PersistentData
{
    /// <summary>
    /// The running engine's folder: one set here, else its backend's (the user's folder in the
    /// window, a private temporary one headless). Without an engine it is the user's folder;
    /// setting it needs an engine and changes it for that engine only.
    /// </summary>
    public static string Path
    {
        get => ApplicationContext.Current?.DataFolder ?? UserDataFolder.PersistentData;
        set => ApplicationContext.Require().DataPath = value is null ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>The full path of <paramref name="name"/> inside the folder.</summary>
    public static string FullPath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var root = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(Path));
        var rootWithSlash = root + System.IO.Path.DirectorySeparatorChar;

        string relative;
        if (name.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            relative = name[rootWithSlash.Length..];
        }
        else
        {
            relative = name.TrimStart('/', '\\');
        }

        if (relative.Length == 0)
        {
            throw new ArgumentException($"'{name}' names the persistent data folder itself, not a file in it", nameof(name));
        }

        if (System.IO.Path.IsPathRooted(relative) || relative.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' is not a file name inside the persistent data folder", nameof(name));
        }

        var full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relative)));
        if (full == root)
        {
            throw new ArgumentException($"'{name}' names the persistent data folder itself, not a file in it", nameof(name));
        }

        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' reaches outside the persistent data folder {root}", nameof(name));
        }

        return full;
    }

    public static bool Exists(string name) => File.Exists(FullPath(name));

    public static string ReadAllText(string name) => BoundedFile.ReadAllText(FullPath(name), Data.InputLimits.MaxFileBytes);

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8) in one step: readers never see half a file.</summary>
    public static void WriteAllText(string name, string text) => AtomicFile.WriteAllText(FullPath(name), text);

    public static Stream OpenRead(string name) => BoundedFile.OpenRead(FullPath(name), Data.InputLimits.MaxFileBytes);

    public static void Delete(string name) => File.Delete(FullPath(name));
}
