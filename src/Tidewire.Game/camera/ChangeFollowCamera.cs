using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>
/// A track trigger that gives the follow camera new targets. Only the first
/// value of each group is gated by its flag; the pitch target and the rates are always copied.
/// </summary>
public sealed class ChangeFollowCamera : Behaviour
{
    public FollowCamera? FollowCamera;
    public Vector3 pivotOffset = Vector3.Zero;
    public float OffsetTime = 1f;
    public bool ActiveOffset;
    public float targetX = 45f;
    public float targetY = 60f;
    public float needtime = 1f;
    public bool ActiveRot;
    public float TargetDistance = 20f;
    public float HeightTime = 1f;
    public bool ActiveHeight;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        var cam = FollowCamera!;
        if (ActiveOffset)
        {
            cam.pivotOffset = pivotOffset;
        }

        cam.OffsetTime = OffsetTime;
        if (ActiveRot)
        {
            cam.targetX = targetX;
        }

        cam.targetY = targetY;
        cam.needtime = needtime;
        if (ActiveHeight)
        {
            cam.TargetDistance = TargetDistance;
        }

        cam.HeightTime = HeightTime;
    }
}
