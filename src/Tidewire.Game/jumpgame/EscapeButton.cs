using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.JumpGame;

/// <summary>Escape does what the screen's exit control does, whatever that control is bound to.</summary>
public sealed class EscapeButton : Behaviour
{
    public Button? button;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && button && button!.IsActiveAndEnabled)
        {
            button.Press();
        }
    }
}
