using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>The finish: input off, the camera glides to its final pose, and the win follows after a wait.</summary>
public sealed class CameraStopWin : Behaviour
{
    [Required]
    public MainLine? MainLine;
    public GameObject? Camera;
    public float WinWaitTime = 1f;
    public Vector3 EndPos = Vector3.Zero;
    public bool ActiveMove;
    public Vector3 EndRot = Vector3.Zero;
    public bool ActiveRot;
    public float needtime;
    public MoveMode Mode = MoveMode.World;

    public override void OnTriggerEnter(Collider other)
    {
        var line = MainLine!;
        line.canuse = false;
        if (line.Camera && line.Camera!.GetComponent<FollowCamera>() is { } follow)
        {
            follow.Enabled = false;
        }

        // A finish without a camera pose has no camera set: it must still bring the win.
        if (other.CompareTag("line") && (ActiveMove || ActiveRot))
        {
            CameraGlide.To(Camera!.Transform, Mode, ActiveMove, EndPos, ActiveRot, EndRot, needtime);
        }

        Invoke(nameof(win), WinWaitTime);
    }

    void win() => MainLine!.GameOver(true, true);
}
