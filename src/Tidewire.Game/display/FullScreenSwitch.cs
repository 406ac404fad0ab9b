using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Display;

/// <summary>
/// The full-screen switch of the settings: full screen on or off at the game's present size, apart
/// from half resolution and the resolution list. It follows F11 and Alt+Return too, so it always
/// says what is applied.
/// </summary>
public sealed class FullScreenSwitch : Behaviour
{
    public Toggle? Toggle;

    public override void Start() => Toggle?.SetIsOnWithoutNotify(Screen.FullScreen);

    public override void Update()
    {
        if (Toggle is not null && Toggle.IsOn != Screen.FullScreen)
        {
            Toggle.SetIsOnWithoutNotify(Screen.FullScreen);
        }
    }

    /// <summary>The toggle's change.</summary>
    public void OnClick()
    {
        if (Toggle is not null && Toggle.IsOn != Screen.FullScreen)
        {
            Screen.SetResolution(Screen.Width, Screen.Height, Toggle.IsOn);
        }
    }
}
