namespace Tidewire.Platform.Storage;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class UserDataFolder
{
    public const string AppFolderName = "tidewire";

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
                return Path.Combine(xdg, AppFolderName);
            }

            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(local))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                local = string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : Path.Combine(home, ".local", "share");
            }

            return Path.Combine(local, AppFolderName);
        }
    }

    /// <summary>The preference file: Root/prefs.json.</summary>
    public static string PreferenceFile => Path.Combine(Root, "prefs.json");

    /// <summary>The game's own files (announcement cache, install id): Root/files.</summary>
    public static string PersistentData => Path.Combine(Root, "files");
}
