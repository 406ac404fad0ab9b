using Tidewire.Game.Camera;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>The revive offer's accept button.</summary>
public sealed class Continue : Behaviour
{
    public GameObject? ContinueUI;
    public MainLine? MainLine;

    public void Click()
    {
        var line = MainLine!;
        if (line.NoAniCam && line.Camera && line.Camera!.GetComponent<FollowCamera>() is { } follow)
        {
            // A fall zone may have switched the camera off.
            follow.Enabled = true;
        }

        line.GoToEaster();
        ContinueUI!.SetActive(false);
        line.PercentageStop = false;
        line.canuse = true;
    }
}
