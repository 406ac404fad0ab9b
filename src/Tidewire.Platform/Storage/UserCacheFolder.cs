namespace Tidewire.Platform.Storage;

/// <summary>
/// Where the game keeps files it can always make again (rendered songs) for the current user:
/// apart from the data folder, so clearing a cache never loses progress and backups can skip it.
/// </summary>
public static class UserCacheFolder
{
    public const string AppFolderName = "tidewire";

    /// <summary>$XDG_CACHE_HOME/tidewire, else ~/.cache/tidewire; null when the user has no home to put it in.</summary>
    public static string? Root => From(
        Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The cache folder for these values of XDG_CACHE_HOME and the home folder. A relative
    /// XDG_CACHE_HOME is ignored, as the XDG rules ask: it would land wherever the game was started.
    /// </summary>
    internal static string? From(string? xdgCacheHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome))
        {
            return Path.Combine(xdgCacheHome, AppFolderName);
        }

        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", AppFolderName);
    }

    /// <summary>The rendered songs of <paramref name="cacheRoot"/>.</summary>
    public static string Songs(string cacheRoot) => Path.Combine(cacheRoot, "songs");
}
