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

        int number = Self ? SceneManagement.ActiveScene.BuildIndex : LoadSceneID;
        if (SceneNumbers.Exists(number, nameof(LoadScene)))
        {
            SceneManagement.LoadSceneAsync(number);
        }
    }
}
