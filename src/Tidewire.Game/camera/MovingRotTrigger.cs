using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>Turns an object when anything enters: to world angles on every entry, or once to angles relative to its parent.</summary>
public sealed class MovingRotTrigger : Behaviour
{
    public MainLine? MainLine;
    public GameObject? obj;
    public Vector3 NewRot = Vector3.Zero;
    public float needtime;
    public bool SpaceWorld = true;
    public bool Done;
    public Vector3 StartRot;
    public bool CheckedRot;

    public override void Start() => StartRot = Transform.LocalEulerAngles;

    public override void OnTriggerEnter(Collider other)
    {
        if (Done)
        {
            return;
        }

        if (SpaceWorld)
        {
            obj!.Transform.DoRotate(NewRot, needtime);
        }
        else
        {
            obj!.Transform.DoLocalRotate(NewRot, needtime);
            Done = true;
        }
    }
}
