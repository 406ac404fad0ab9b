using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>A button that loads a fixed scene, or restarts the one it is in.</summary>
public sealed class LoadScene : Behaviour
{
    public bool Self;
    public int LoadSceneID;

    public void Click()
    {
        int number = Self ? SceneManagement.ActiveScene.BuildIndex : LoadSceneID;
        if (SceneNumbers.Exists(number, nameof(LoadScene)))
        {
            SceneManagement.LoadSceneAsync(number);
        }
    }
}
