using Tidewire.Game.Camera;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// A fall zone below the track: the line that drops in keeps falling out of
/// view while the run ends with the revive offer or the result panel.
/// </summary>
public sealed class CameraStop : Behaviour
{
    [Required]
    public MainLine? MainLine;
    public GameObject? ContinueTab;
    public GameObject? OverTab;

    // The line fell in here in this run: once it is below the zone it is out of sight and nothing
    // can reach it, so it is stopped there; left alone it would fall and be stepped for ever.
    bool fell;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        var line = MainLine!;
        fell = true;
        line.PercentageStop = true;
        line.PercentageFell();
        line.canuse = false;
        line.isAlive = false;
        if (line.TimeLineOn)
        {
            line.TimeLine!.Pause();
        }

        if (line.NoAniCam && line.Camera && line.Camera!.GetComponent<FollowCamera>() is { } follow)
        {
            follow.Enabled = false;
        }

        if (line.practiceRun is not null)
        {
            line.practiceRun.RunEnded(false);
            return;
        }

        if (line.Crown1)
        {
            if (ContinueTab && !ContinueTab!.ActiveSelf)
            {
                PanelFade.In(ContinueTab, 1f);
            }

            return;
        }

        if (OverTab && !OverTab!.ActiveSelf)
        {
            PanelFade.In(OverTab, 1f);
            OverTab.GetComponent<GameOverControl>()!.GameOver(false, line.NowPercentage, line.PickDiamondCount, line.GetPickCrownCount());
        }
    }

    public override void Update()
    {
        if (!fell || MainLine is not { } line || !line)
        {
            return;
        }

        // A revive puts the line back to wait for its start tap: the fall is over.
        if (!line.start)
        {
            fell = false;
            return;
        }

        if (GetComponent<Collider>() is { } zone && line.Transform.Position.Y < zone.Bounds.Min.Y)
        {
            fell = false;
            line.Is_Stop = true;
            line.GetComponent<Rigidbody>()?.Sleep();
        }
    }
}
