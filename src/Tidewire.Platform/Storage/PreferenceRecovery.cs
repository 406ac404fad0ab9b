using System.Globalization;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Storage;

/// <summary>What the store does with a damaged file and with the leftovers of a save that was killed.</summary>
static class PreferenceRecovery
{
    /// <summary>
    /// Replaces the store with the newest leftover temporary file that is whole and newer than the
    /// store (a save killed between its write and its rename: it holds the newest values), and
    /// removes every other leftover. Call only under the store's lock, when no save is under way.
    /// </summary>
    public static void TakeOverLeftovers(string path)
    {
        IReadOnlyList<string> leftovers;
        try
        {
            leftovers = AtomicFile.LeftoverTemporaries(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        if (leftovers.Count == 0)
        {
            return;
        }

        var storeTime = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        string? newest = null;
        var newestTime = storeTime;
        foreach (var leftover in leftovers)
        {
            try
            {
                var time = File.GetLastWriteTimeUtc(leftover);
                if (time > newestTime && PreferenceFile.ReadWhatReads(BoundedFile.ReadAllBytes(leftover, Data.InputLimits.MaxFileBytes)).IsWhole)
                {
                    newest = leftover;
                    newestTime = time;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        foreach (var leftover in leftovers)
        {
            if (leftover != newest)
            {
                TryDelete(leftover);
            }
        }

        if (newest is null)
        {
            return;
        }

        try
        {
            File.Move(newest, path, overwrite: true);
            Log.Warning($"preference file {path}: took over the values of a save that was cut off before it finished");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preference file {path}: could not take over {Path.GetFileName(newest)}: {ex.Message}");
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
