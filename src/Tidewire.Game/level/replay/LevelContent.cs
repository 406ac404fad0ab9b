using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Level.Replay;

/// <summary>Which build of a level's content is installed: the digest of its scene file.</summary>
public static class LevelContent
{
    /// <summary>The digest of the scene file the active scene was loaded from.</summary>
    public static string DigestOfActiveScene()
    {
        var engine = Engine.Require();
        return FileDigest.Md5Hex(SceneFile(engine.Scenes.Assets, engine.Scenes.ActiveScene.Path));
    }

    /// <summary>The digest of the installed scene file of the named scene in the scene list; throws ArgumentException for a name it does not have.</summary>
    public static string DigestOf(SceneManager scenes, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        int number = scenes.GetSceneNumber(sceneName);
        if (number < 0)
        {
            throw new ArgumentException($"the replay's level '{sceneName}' is not installed (not in the scene list)");
        }

        return FileDigest.Md5Hex(SceneFile(scenes.Assets, scenes.List.Entries[number].Path));
    }

    /// <summary>
    /// The one line that refuses a replay recorded on other content, or null when it matches. A replay
    /// of a changed level would run into walls where the player turned in time.
    /// </summary>
    public static string? Mismatch(ReplayRun run, string installedDigest)
    {
        ArgumentNullException.ThrowIfNull(run);
        return run.ContentHash == installedDigest
            ? null
            : $"this replay of '{run.Scene}' was recorded on a different version of the level (content {run.ContentHash[..8]}…, installed {installedDigest[..Math.Min(8, installedDigest.Length)]}…); it cannot be played back";
    }

    // Scenes of the list name content paths; a scene run from a file names its path on disk.
    static string SceneFile(AssetStore assets, string path) =>
        Path.IsPathRooted(path) ? path : assets.Exists(path) ? assets.FullPath(path) : Path.GetFullPath(path);
}
