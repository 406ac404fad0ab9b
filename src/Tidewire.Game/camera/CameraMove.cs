using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>A track trigger that glides a camera that is not follow-driven to a fixed pose.</summary>
public sealed class CameraMove : Behaviour
{
    public MainLine? MainLine;
    public GameObject? Camera;
    public Vector3 EndPos = Vector3.Zero;
    public bool ActiveMove;
    public Vector3 EndRot = Vector3.Zero;
    public bool ActiveRot;
    public float waittime;
    public float needtime;
    public MoveMode Mode = MoveMode.World;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("line"))
        {
            CameraGlide.To(Camera!.Transform, Mode, ActiveMove, EndPos, ActiveRot, EndRot, needtime);
        }
    }
}
