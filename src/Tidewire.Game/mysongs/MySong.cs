using Tidewire.Platform.Hosting;

namespace Tidewire.Game.MySongs;

/// <summary>
/// A level made from a recording the player owns: where its files lie, where the recording lies (it
/// is never copied), and what the recording was when the level was made, so a moved or changed file
/// is told apart from the one the level's beats were found in.
/// </summary>
public sealed record MySong(
    string Id,
    string Title,
    string Folder,
    string File,
    long Bytes,
    string Digest,
    double Seconds,
    string Difficulty,
    string Asset)
{
    /// <summary>The prefix of the level's progress keys; no shipped level's id starts with it.</summary>
    public const string KeyPrefix = "mysong_";

    /// <summary>The recording's digest as the script stores it (<see cref="SongDigest"/>); an older form is replaced once it verifies.</summary>
    public string Digest { get; private set; } = Digest;

    public string LevelKey => KeyPrefix + Id;

    public string ScriptPath => Path.Combine(Folder, MySongLibrary.ScriptFile);

    public string ScenePath => Path.Combine(Folder, MySongLibrary.SceneFile);

    /// <summary>Why the level cannot be played now, in one line; null when its recording is there as it was.</summary>
    public string? Problem()
    {
        if (!System.IO.File.Exists(ScenePath))
        {
            return $"'{Title}': its level is missing ({ScenePath}); import the song again";
        }

        var file = new FileInfo(File);
        if (!file.Exists)
        {
            return $"'{Title}': the song file is no longer at {File}; put it back or import it again from where it is now";
        }

        if (file.Length != Bytes || !SongDigest.Matches(File, Digest))
        {
            return $"'{Title}': the song file {File} has changed since the level was made; import it again";
        }

        if (!SongDigest.IsCurrent(Digest))
        {
            MigrateDigest();
        }

        return null;
    }

    /// <summary>
    /// A level imported before the current digest verified by its MD5: its script gets the current digest
    /// (written whole, in one rename), so later plays check the cheap one. A script that cannot be written
    /// keeps the old digest, which still verifies.
    /// </summary>
    void MigrateDigest()
    {
        string current = SongDigest.Of(File);
        try
        {
            MySongLibrary.RewriteDigest(Folder, Digest, current);
            Digest = current;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            Log.Warning($"my songs: '{Title}' keeps its older song digest: {ex.Message}");
        }
    }
}
