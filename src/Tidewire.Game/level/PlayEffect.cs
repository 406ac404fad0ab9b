using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Spawns a copy of an effect at a fixed place on every entry and removes it after its lifetime.</summary>
public sealed class PlayEffect : Behaviour
{
    public GameObject? Effect;
    public Vector3 Pos = Vector3.Zero;
    public Vector3 Rot = Vector3.Zero;
    public float LifeTime = 1f;
    GameObject? TempEffect;

    public override void Start() => Effect!.Transform.Position = Pos;

    public override void OnTriggerEnter(Collider other)
    {
        var effect = Effect!;
        TempEffect = Instantiate(effect, effect.Transform.Position, Euler.ToQuaternion(Rot));
        Destroy(TempEffect, LifeTime);
    }
}
