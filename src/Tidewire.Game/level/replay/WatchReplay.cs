using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level.Replay;

/// <summary>
/// The result panel's "Watch replay": plays the run just shown back from the start. A replay recorded
/// on other content than the installed level is refused with a note on the panel.
/// </summary>
public sealed class WatchReplay : Behaviour
{
    /// <summary>Shown when the replay cannot be played back here.</summary>
    public GameObject? RefusedNote;

    public void Click()
    {
        if (LineReplay.Current?.Finished is not { } run)
        {
            Refuse("there is no replay of this run to watch");
            return;
        }

        string? refusal;
        try
        {
            refusal = LevelContent.Mismatch(run, LevelContent.DigestOfActiveScene());
        }
        catch (IOException ex)
        {
            refusal = ex.Message;
        }

        if (refusal is not null)
        {
            Refuse(refusal);
            return;
        }

        var scene = SceneManagement.ActiveScene;
        if (scene.BuildIndex < 0 && MySongs.MySongPlay.IsActive)
        {
            // A level of the player's own song loads from its folder, with the song it was made on.
            LineReplay.WatchNext(run);
            MySongs.MySongPlay.Restart();
            return;
        }

        if (!Engine.Require().Scenes.CanReloadActiveScene)
        {
            Refuse($"the scene '{scene.Name}' was built by a tool, not read from a file, so it cannot be loaded again");
            return;
        }

        LineReplay.WatchNext(run);
        // As it was opened: a level run from a file is read from that file again.
        SceneManagement.ReloadActiveSceneAsync();
    }

    void Refuse(string why)
    {
        Log.Warning($"replay not played: {why}");
        RefusedNote?.SetActive(true);
    }
}
