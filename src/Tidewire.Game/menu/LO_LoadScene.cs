using Tidewire.Game.Level;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>
/// Scene changes behind the loading overlay: starting the carousel's level, and the exit buttons of
/// a level, which refuse while the line is armed or running so a stray click never ends a run.
/// </summary>
public sealed class LO_LoadScene : Behaviour
{
    /// <summary>Scene number of carousel position 0; level i is scene num + i.</summary>
    public int num;

    public void ChangeToScene(string sceneName)
    {
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        if (line is not null && (line.touch_start || line.done) && !(line.start && line.Pause) && line.isAlive)
        {
            // Armed or running: the press withdraws the first tap instead of leaving.
            line.touch_start = false;
            return;
        }

        if (SceneNumbers.Exists(sceneName, nameof(ChangeToScene)))
        {
            LoadingScreen.Load(sceneName);
        }
    }

    public void ChangeToSceneInt() => SceneInt(num + mainGui.levelNum);

    public void SceneInt(int i)
    {
        if (SceneNumbers.Exists(i, $"starting level {i - num}"))
        {
            LoadingScreen.Load(i);
        }
    }
}
