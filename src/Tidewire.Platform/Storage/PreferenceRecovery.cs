using System.Globalization;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Storage;

/// <summary>What the store does with a damaged file and with the leftovers of a save that was killed.</summary>
static class PreferenceRecovery
{
    /// <summary>
    /// The temporary files of saves to <paramref name="path"/> that never replaced it (a save killed
    /// between its write and its rename), with the values of each one that is whole. Call only under
    /// the store's lock: without it, a temporary file may be another game's save under way.
    /// </summary>
    public static Leftovers FindLeftovers(string path)
    {
        IReadOnlyList<string> all;
        try
        {
            all = AtomicFile.LeftoverTemporaries(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Leftovers.None;
        }

        var whole = new List<Leftover>();
        foreach (var file in all)
        {
            try
            {
                var time = File.GetLastWriteTimeUtc(file);
                var content = PreferenceFile.ReadWhatReads(BoundedFile.ReadAllBytes(file, Data.InputLimits.MaxFileBytes));
                // One cut off in its write was never a save: the store still holds what came before it.
                if (content.IsWhole)
                {
                    whole.Add(new Leftover(file, time, content.Values));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        whole.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new Leftovers(all, whole);
    }

    /// <summary>
    /// The store's values with every whole leftover merged in, whatever its age: the keys with a
    /// best-of rule (a level's win, crowns, diamonds, percentage) keep the best of both, and every
    /// other key the later write of the two. A leftover older than the store is no stale copy to
    /// drop: another game may have saved after the one that was killed, and the killed one's win is
    /// only in its leftover.
    /// </summary>
    public static Dictionary<string, object> Fold(Dictionary<string, object> stored, DateTime storedTime, Leftovers leftovers, PreferenceMergeRules rules)
    {
        var merged = new Dictionary<string, object>(stored, StringComparer.Ordinal);
        var mergedTime = storedTime;
        foreach (var leftover in leftovers.Whole)
        {
            bool leftoverIsNewer = leftover.Time > mergedTime;
            foreach (var (key, value) in leftover.Values)
            {
                if (!merged.TryGetValue(key, out var current))
                {
                    merged[key] = value;
                    continue;
                }

                var result = leftoverIsNewer ? rules.Merge(key, current, value) : rules.Merge(key, value, current);
                merged[key] = result ?? current;
            }

            if (leftoverIsNewer)
            {
                mergedTime = leftover.Time;
            }
        }

        return merged;
    }

    /// <summary>Deletes every leftover, once what they held is in the store.</summary>
    public static void Remove(string path, Leftovers leftovers)
    {
        foreach (var file in leftovers.All)
        {
            TryDelete(file);
        }

        if (leftovers.Whole.Count > 0)
        {
            Log.Warning($"preference file {path}: merged the values of {leftovers.Whole.Count} save(s) that were cut off before they finished");
        }
    }

    /// <summary>
    /// Moves a damaged file aside (path + ".damaged-" + UTC time, numbered when that exists) and
    /// logs what was wrong. False when it could not be moved.
    /// </summary>
    public static bool SetAside(string path, PreferenceFileContent content, out string aside)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preference file {path} {Problems(content)}; it could not be moved aside ({ex.Message})");
            return false;
        }

        Log.Error(Describe(path, content, aside));
        return true;
    }

    public static string Describe(string path, PreferenceFileContent content, string aside) =>
        $"preference file {path} {Problems(content)}; kept as {aside}, {content.Values.Count} value(s) that still read are kept";

    static string Problems(PreferenceFileContent content) =>
        content.Problems.Count == 1 ? content.Problems[0] : $"has {content.Problems.Count} problems: {string.Join("; ", content.Problems)}";

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
