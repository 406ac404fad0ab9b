using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Decoding;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.MySongs;

/// <summary>
/// Starts a level made from a player's song: the song is decoded from the player's file when the level
/// loads (its progress on the loading overlay) and handed to the scene under the name its audio source
/// asks for; the scene itself comes from the library's folder, not from the scene list.
/// </summary>
public static class MySongPlay
{
    /// <summary>The level last started, so a restart loads it again.</summary>
    public static MySong? Playing { get; private set; }

    /// <summary>Whether the active scene is a level of the player's own.</summary>
    public static bool IsActive =>
        Playing is { } song && Engine.Current is { } engine
        && string.Equals(Path.GetFullPath(engine.Scenes.ActiveScene.Path ?? ""), song.ScenePath, StringComparison.Ordinal);

    /// <summary>The song as a clip; refuses (naming the file) a song that was moved or changed since the level was made.</summary>
    public static AudioClip Decode(MySong song, IProgress<double>? progress = null)
    {
        if (song.Problem() is { } problem)
        {
            throw new InvalidDataException(problem);
        }

        return AudioFileDecoder.Decode(song.File, progress).ToClip(song.Title);
    }

    /// <summary>Loads the level now (a first scene, a tool, a restart): decodes the song unless the store has it.</summary>
    public static SceneLoadOperation LoadNow(SceneManager scenes, MySong song)
    {
        if (!scenes.Assets.IsLoaded(song.Asset))
        {
            scenes.Assets.Add(song.Asset, Decode(song));
        }

        Playing = song;
        return scenes.LoadSceneFromFile(song.ScenePath);
    }

    /// <summary>Loads the level behind the loading overlay; false (with the reason logged) when its song cannot be played.</summary>
    public static bool Load(MySong song)
    {
        if (song.Problem() is { } problem)
        {
            Log.Warning($"my songs: {problem}");
            return false;
        }

        var scenes = Engine.Require().Scenes;
        Playing = song;
        bool ready = scenes.Assets.IsLoaded(song.Asset);
        LoadingScreen.Load(() => scenes.LoadSceneFromFileAsync(song.ScenePath, progress =>
            ready ? [] : [(song.Asset, Decode(song, new Progress(progress)))]));
        return true;
    }

    /// <summary>Starts the active level of the player's own again; false when the active scene is none.</summary>
    public static bool Restart()
    {
        if (!IsActive || Playing is not { } song)
        {
            return false;
        }

        LoadNow(Engine.Require().Scenes, song);
        return true;
    }

    sealed class Progress(Action<double> report) : IProgress<double>
    {
        public void Report(double value) => report(value);
    }
}
