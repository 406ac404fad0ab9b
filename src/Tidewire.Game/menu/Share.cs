using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>Saves the result screen twice: with the result panel and without it.</summary>
public sealed class Share : Behaviour
{
    public GameObject? OverTab;

    // The window draws a shot the moment it is asked for, so hiding the panel in between is enough.
    public void Click()
    {
        ScreenCapture.CaptureScreenshot("GUIScreenShot");
        OverTab!.SetActive(false);
        ScreenCapture.CaptureScreenshot("NoGUIScreenShot");
        OverTab.SetActive(true);
    }
}
