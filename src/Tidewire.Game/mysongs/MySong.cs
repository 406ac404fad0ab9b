using Tidewire.Platform.Storage;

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

        if (file.Length != Bytes || !string.Equals(FileDigest.Md5Hex(File), Digest, StringComparison.Ordinal))
        {
            return $"'{Title}': the song file {File} has changed since the level was made; import it again";
        }

        return null;
    }
}
