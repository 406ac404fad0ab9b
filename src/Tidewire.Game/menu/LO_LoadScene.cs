using Tidewire.Game.Level;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>
/// Scene changes behind the loading overlay: starting the carousel's level, and the exit buttons of
/// a level, which never end a run on a stray click: a running run is paused (a second press, on the
/// paused run, leaves), and an armed line has its first tap withdrawn.
/// </summary>
public sealed class LO_LoadScene : Behaviour
{
    /// <summary>Scene number of carousel position 0; level i is scene num + i.</summary>
    public int num;

    public void ChangeToScene(string sceneName)
    {
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        if (line is not null && line.isAlive)
        {
            if (line.start && !line.Pause && !line.Over && !line.Win && !line.PercentageStop)
            {
                // Running: the press pauses, as Escape does, and the pause panel offers the way out.
                line.PC();
                return;
            }

            if (!line.start && (line.touch_start || line.done))
            {
                // Armed: the press withdraws the first tap instead of leaving.
                line.touch_start = false;
                return;
            }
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
