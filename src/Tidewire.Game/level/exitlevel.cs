using Tidewire.Platform.Input;
using Tidewire.Platform.Loading;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// Escape outside a running run: leaves the level from the result panel or before the first tap,
/// and withdraws a first tap (the start platform rises back) instead of leaving.
/// </summary>
public sealed class exitlevel : Behaviour
{
    public string sceneName = "";
    public GameObject? OverTab;
    public GameObject? PauseTab;
    public MainLine? MainLine;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        if (OverTab is not null && OverTab && OverTab.ActiveSelf)
        {
            LoadingScreen.Load(sceneName);
        }

        var line = MainLine!;
        if (!line.start && PauseTab is not null && PauseTab && PauseTab.ActiveSelf)
        {
            if ((!line.touch_start && !line.done) || !line.isAlive)
            {
                LoadingScreen.Load(sceneName);
            }
            else
            {
                line.touch_start = false;
            }
        }
    }
}
