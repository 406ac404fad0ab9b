using System.Numerics;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>A jump pad: an instant upward velocity change for what enters it, or for one chosen object.</summary>
public sealed class Jump : Behaviour
{
    public enum JumpTypeEnum
    {
        All = 0,
        Only = 1,
    }

    public float JumpPower;
    public float JumpHeight;
    public JumpTypeEnum JumpType;
    public GameObject? OnlyJumpObject;
    public GameObject? JumpEffect;
    public bool ActiveEffect;

    /// <summary>Set from outside (scene or animation): push <see cref="OnlyJumpObject"/> once in the next frame.</summary>
    public bool jump;

    /// <summary>Set from outside: the flag no longer pushes.</summary>
    public bool Done;

    public override void OnTriggerEnter(Collider other)
    {
        if (JumpType == JumpTypeEnum.Only)
        {
            if (other.GameObject == OnlyJumpObject)
            {
                Push(OnlyJumpObject!.GetComponent<Rigidbody>());
            }

            return;
        }

        if (other.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            Push(body);
        }
    }

    public override void Update()
    {
        if (!jump)
        {
            return;
        }

        jump = false;
        if (!Done)
        {
            Push(OnlyJumpObject!.GetComponent<Rigidbody>());
        }
    }

    void Push(Rigidbody? body)
    {
        if (body is null)
        {
            return;
        }

        body.AddForce((Vector3.UnitY * JumpPower) + new Vector3(0f, JumpHeight, 0f), ForceMode.VelocityChange);
        if (ActiveEffect && JumpEffect)
        {
            Instantiate(JumpEffect!, Transform.Position, Quaternion.Identity);
        }
    }
}
