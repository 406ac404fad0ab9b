using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Changes the world's gravity; it stays so until another one changes it or the next level loads.</summary>
public sealed class GTrigger : Behaviour
{
    public Vector3 Gravity = new(0f, -5f, 0f);

    public override void OnTriggerEnter(Collider other) => Physics.Gravity = Gravity;
}
