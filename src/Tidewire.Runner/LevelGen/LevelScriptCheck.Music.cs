/*
 * Checks what a script says about a player's recording: its path, size, digest, length,
 * difficulty, asset name and beat times. MusicProblems looks at the text and numbers alone and
 * never opens the recording, so a missing or changed file is not noticed here. The beat times come
 * last, because a fault in them can end the method early.
 */
namespace Tidewire.Runner.LevelGen;

/// <summary>What a level on a player's recording must say about it.</summary>
public static partial class LevelScriptCheck
{
    public static readonly string[] Difficulties = ["easy", "normal", "hard"];

    /// <summary>The suffix of the name a decoded recording is put under: no file of ours has it, so no content file is taken for it.</summary>
    public const string MusicAssetSuffix = ".music";

    /// <summary>
    /// Expects a recording to check, so the caller must leave out levels whose Music is null. Null
    /// members inside it are reported like other bad values.
    /// </summary>
    static void MusicProblems(List<string> p, MusicScript m)
    {
        // What counts as a full path depends on the system: a drive path such as C:\a.mp3 on
        // Windows, one starting with / elsewhere.
        if (string.IsNullOrEmpty(m.File) || !Path.IsPathFullyQualified(m.File) || m.File.Any(char.IsControl))
        {
            p.Add($"music.file: expected the recording's full path (got '{Clip(m.File ?? "")}')");
        }

        if (m.Bytes <= 0)
        {
            p.Add($"music.bytes: expected the recording's size in bytes, above 0 (got {m.Bytes})");
        }

        if (m.Digest is null || !(Game.MySongs.SongDigest.IsCurrent(m.Digest) || Game.MySongs.SongDigest.IsMd5(m.Digest)))
        {
            p.Add($"music.digest: expected the recording's digest, '{Game.MySongs.SongDigest.Prefix}' and 32 lowercase hexadecimal digits, or an earlier import's 32 (got '{Clip(m.Digest ?? "")}')");
        }

        if (!double.IsFinite(m.Seconds) || m.Seconds <= 0 || m.Seconds > 3600)
        {
            p.Add($"music.seconds: expected the recording's length, above 0 and at most 3600 s (got {Show(m.Seconds)})");
        }

        if (!Difficulties.Contains(m.Difficulty))
        {
            p.Add($"music.difficulty: expected one of {string.Join(", ", Difficulties)} (got '{Clip(m.Difficulty ?? "")}')");
        }

        // Splitting shows the bad parts: "/a.music" gives an empty first part and is refused,
        // "imported/a.music" gives two good ones. A null name becomes "" here and is caught by the
        // first test below, before m.Asset is used.
        var parts = (m.Asset ?? "").Split('/');
        if (string.IsNullOrEmpty(m.Asset) || !m.Asset.EndsWith(MusicAssetSuffix, StringComparison.Ordinal) || parts.Any(x => x is ".." or "")
            || m.Asset.Any(char.IsControl) || m.Asset.Contains(':', StringComparison.Ordinal) || m.Asset.Length > MaxTextLength)
        {
            p.Add($"music.asset: expected a name like 'imported/ID{MusicAssetSuffix}', without '..' or a leading '/' (got '{Clip(m.Asset ?? "")}')");
        }

        var beats = m.Beats ?? [];
        // Returns because the checks below index the list and need at least one entry.
        if (beats.Count < 2 || beats.Count > MaxTurns * 4)
        {
            p.Add($"music.beats: expected from 2 to {MaxTurns * 4} beat times in seconds (got {beats.Count})");
            return;
        }

        if (beats[0] != 0)
        {
            p.Add($"music.beats[0]: expected 0, the song's start (got {Show(beats[0])})");
        }

        for (int i = 1; i < beats.Count; i++)
        {
            // Times must strictly rise, so two beats at the same second are refused. The first bad
            // time ends the check, since the next would be measured against it: after a NaN, even
            // a good time would fail.
            if (!double.IsFinite(beats[i]) || !(beats[i] > beats[i - 1]))
            {
                p.Add($"music.beats[{i}]: expected a time after beat {i - 1} at {Show(beats[i - 1])} s (got {Show(beats[i])})");
                return;
            }
        }
    }
}
