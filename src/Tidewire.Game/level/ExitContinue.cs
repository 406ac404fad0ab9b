using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>The revive offer's refuse button: shows the result panel with the run as it ended.</summary>
public sealed class ExitContinue : Behaviour
{
    public MainLine? MainLine;
    public GameObject? ContinueUI;

    public void click()
    {
        var line = MainLine!;
        var panel = line.OverTab!;
        PanelFade.In(panel, 1f);
        panel.GetComponent<GameOverControl>()!.GameOver(false, line.NowPercentage, line.PickDiamondCount, line.GetPickCrownCount());
        ContinueUI!.SetActive(false);
    }
}
