namespace Tidewire.Platform.Storage;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class UserDataFolder
{
    public const string AppFolderName = "tidewire";

    /// <summary>The folder's name in earlier builds; a player's progress there is moved, not left behind.</summary>
    internal const string EarlierFolderName = "Tidewire";

    /// <summary>
    /// $XDG_DATA_HOME/tidewire, else ~/.local/share/tidewire (the local application data folder elsewhere).
    /// </summary>
    public static string Root
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                return In(xdg);
            }

            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(local))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                local = string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : Path.Combine(home, ".local", "share");
            }

            return In(local);
        }
    }

    /// <summary>
    /// The game's folder inside <paramref name="parent"/>. A folder under the earlier name, with no
    /// folder under the new one, is renamed once; if it cannot be, the game goes on using it.
    /// </summary>
    internal static string In(string parent)
    {
        var folder = Path.Combine(parent, AppFolderName);
        var earlier = Path.Combine(parent, EarlierFolderName);
        if (Directory.Exists(folder) || !Directory.Exists(earlier) || string.Equals(Path.GetFullPath(folder), Path.GetFullPath(earlier), StringComparison.Ordinal))
        {
            return folder;
        }

        // On a file system that ignores case the two names are one folder already.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return earlier;
        }

        try
        {
            Directory.Move(earlier, folder);
            return folder;
        }
        catch (IOException)
        {
            return earlier;
        }
        catch (UnauthorizedAccessException)
        {
            return earlier;
        }
    }

    /// <summary>The preference file: Root/prefs.json.</summary>
    public static string PreferenceFile => Path.Combine(Root, "prefs.json");

    /// <summary>The game's own files (announcement cache, install id): Root/files.</summary>
    public static string PersistentData => Path.Combine(Root, "files");
}
