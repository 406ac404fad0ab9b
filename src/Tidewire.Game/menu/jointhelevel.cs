using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>The level-selection screen's start button: the level chosen there.</summary>
public sealed class jointhelevel : Behaviour
{
    public LevelControl? LevelControl;

    public void Click()
    {
        int number = LevelControl!.NowSceneID;
        if (SceneNumbers.Exists(number, $"starting '{LevelControl.NowLevelName}'"))
        {
            SceneManagement.LoadSceneAsync(number);
        }
    }
}
