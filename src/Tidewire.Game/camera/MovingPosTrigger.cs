using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Camera;

/// <summary>
/// Glides an object when anything enters: to a world position on every entry, or once to a
/// position relative to its parent.
/// </summary>
public sealed class MovingPosTrigger : Behaviour
{
    public MainLine? MainLine;
    public GameObject? obj;
    public Vector3 NewPos = Vector3.Zero;
    public float needtime;
    public bool SpaceWorld = true;
    public bool Done;
    public Vector3 StartPos;
    public bool CheckedPos;

    public override void Start() => StartPos = Transform.LocalPosition;

    public override void OnTriggerEnter(Collider other)
    {
        if (Done)
        {
            return;
        }

        if (SpaceWorld)
        {
            obj!.Transform.DoMove(NewPos, needtime);
        }
        else
        {
            obj!.Transform.DoLocalMove(NewPos, needtime);
            Done = true;
        }
    }
}
