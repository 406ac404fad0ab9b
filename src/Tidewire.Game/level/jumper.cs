using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Kicks the line upward with a strong force for one physics step, in the frame after it enters.</summary>
public sealed class jumper : Behaviour
{
    bool isJumping;
    Rigidbody? rb;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("line"))
        {
            return;
        }

        rb = other.GameObject.GetComponent<Rigidbody>();
        isJumping = true;
    }

    public override void Update()
    {
        if (!isJumping)
        {
            return;
        }

        rb?.AddForce(Vector3.UnitY + new Vector3(0f, 2800f, 0f), ForceMode.Force);
        isJumping = false;
    }
}
