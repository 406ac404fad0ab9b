using Tidewire.Platform.Data;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Level.Replay;

/// <summary>
/// The kept replays of each level, beside its progress in the game's data folder:
/// replays/LEVEL.last.json (the run finished last) and replays/LEVEL.best.json (the best run by the
/// progress order: won, then percentage, diamonds, crowns).
/// </summary>
public static class ReplayStore
{
    public const string Folder = "replays";

    public static string LastPath(string level) => PersistentData.FullPath($"{Folder}/{FileStem(level)}.last.json");

    public static string BestPath(string level) => PersistentData.FullPath($"{Folder}/{FileStem(level)}.best.json");

    /// <summary>
    /// A temporary file younger than this may belong to another game writing the same replay now; an older
    /// one is what a game killed mid-write left (a write takes milliseconds).
    /// </summary>
    internal static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>Keeps <paramref name="run"/> as the last run, and as the best when it beats the best kept (or none is readable).</summary>
    public static void Keep(ReplayRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        RemoveLeftovers(run.Level);
        ReplayFile.Write(LastPath(run.Level), run);
        var best = TryRead(BestPath(run.Level));
        if (best is null || run.Result.IsBetterThan(best.Result))
        {
            ReplayFile.Write(BestPath(run.Level), run);
        }
    }

    public static ReplayRun? Last(string level) => TryRead(LastPath(level));

    public static ReplayRun? Best(string level) => TryRead(BestPath(level));

    /// <summary>A missing file is no replay; a damaged one is reported and counts as none, so the next run replaces it.</summary>
    static ReplayRun? TryRead(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return ReplayFile.Read(path);
        }
        catch (Exception ex) when (ex is JsonInputException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay not read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of kept replays left when their game was killed: the run's
    /// progress is in the preferences, and a replay is only the record of it, so nothing is merged back.
    /// </summary>
    static void RemoveLeftovers(string level)
    {
        string folder = PersistentData.FullPath(Folder);
        if (!Directory.Exists(folder))
        {
            return;
        }

        var kept = Directory.EnumerateFiles(folder, "*.json").Append(LastPath(level)).Append(BestPath(level)).Distinct(StringComparer.Ordinal);
        var before = DateTime.UtcNow - LeftoverAge;
        foreach (var leftover in kept.SelectMany(AtomicFile.LeftoverTemporaries).Distinct(StringComparer.Ordinal))
        {
            try
            {
                if (File.GetLastWriteTimeUtc(leftover) < before)
                {
                    File.Delete(leftover);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not remove the unfinished replay {leftover}: {ex.Message}");
            }
        }
    }

    /// <summary>A level identifier as a file name: letters, digits, '-' and '_' stay, anything else (a path separator) becomes '_'.</summary>
    static string FileStem(string level)
    {
        var stem = new string([.. level.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')]);
        return stem.Length > 0 ? stem : "_";
    }
}
