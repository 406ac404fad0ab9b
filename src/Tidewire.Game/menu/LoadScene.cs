using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>A button that loads a fixed scene, or restarts the one it is in.</summary>
public sealed class LoadScene : Behaviour
{
    public bool Self;
    public int LoadSceneID;

    public void Click()
    {
        // A level of the player's own is no numbered scene: it starts again from its own folder.
        if (Self && MySongs.MySongPlay.Restart())
        {
            return;
        }

        if (Self)
        {
            // As it was opened: a level run from a file is read from that file again.
            SceneManagement.ReloadActiveSceneAsync();
        }
        else if (SceneNumbers.Exists(LoadSceneID, nameof(LoadScene)))
        {
            SceneManagement.LoadSceneAsync(LoadSceneID);
        }
    }
}
