using Tidewire.Platform.Audio.Decoding;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.MySongs;

/// <summary>
/// Where the picker looks for the player's songs: a folder named on the command line or in the
/// settings ("MusicFolder"), the XDG music folder (XDG_MUSIC_DIR, or the one in user-dirs.dirs), and ~/Music.
/// </summary>
public static class MusicFolder
{
    public const string PreferenceKey = "MusicFolder";

    /// <summary>Most files listed, and how deep into sub-folders the search goes: a big collection is not read through.</summary>
    public const int MaxFiles = 500, MaxDepth = 3;

    /// <summary>A folder given for this run (tidewire play --music DIR).</summary>
    public static string? Extra { get; set; }

    public static List<string> Folders()
    {
        var list = new List<string>();
        void Add(string? dir)
        {
            if (!string.IsNullOrWhiteSpace(dir) && Path.IsPathFullyQualified(dir) && Directory.Exists(dir) && !list.Contains(Path.GetFullPath(dir)))
            {
                list.Add(Path.GetFullPath(dir));
            }
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        Add(Extra);
        Add(Store.GetString(PreferenceKey, ""));
        Add(Environment.GetEnvironmentVariable("XDG_MUSIC_DIR"));
        Add(FromUserDirs(home));
        if (home.Length > 0)
        {
            Add(Path.Combine(home, "Music"));
        }

        return list;
    }

    /// <summary>The song files in the folders, by name, at most <see cref="MaxFiles"/>.</summary>
    public static List<string> Files(IReadOnlyList<string>? folders = null)
    {
        var files = new List<string>();
        foreach (var dir in folders ?? Folders())
        {
            Walk(dir, 0, files);
        }

        return [.. files.Distinct(StringComparer.Ordinal).Take(MaxFiles).OrderBy(Path.GetFileName, StringComparer.CurrentCultureIgnoreCase)];
    }

    static void Walk(string dir, int depth, List<string> files)
    {
        if (files.Count >= MaxFiles)
        {
            return;
        }

        try
        {
            foreach (var f in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            {
                if (AudioFileDecoder.CanDecode(f) && files.Count < MaxFiles)
                {
                    files.Add(f);
                }
            }

            if (depth < MaxDepth)
            {
                foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
                {
                    // A link to a folder could lead round in a circle; the player's own folders are enough.
                    if (!new DirectoryInfo(sub).Attributes.HasFlag(FileAttributes.ReparsePoint))
                    {
                        Walk(sub, depth + 1, files);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder the player cannot read is left out.
        }
    }

    /// <summary>XDG_MUSIC_DIR="$HOME/Music" from ~/.config/user-dirs.dirs.</summary>
    static string? FromUserDirs(string home)
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            foreach (var line in File.ReadLines(file))
            {
                if (line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal))
                {
                    return line["XDG_MUSIC_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}
