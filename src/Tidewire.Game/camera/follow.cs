/*
 * Turns the object once by Rotation at start, then each frame damps its position toward
 * mainObject's plus Vector, an offset that does not turn with the target.
 */
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>Springs toward another object plus an offset.</summary>
public sealed class follow : Behaviour
{
    public GameObject? mainObject;
    public float smoothTime = 0.5f;
    /// <summary>
    /// Carried between frames by ref, because the damping continues from its last speed.
    /// </summary>
    Vector3 Velocity;
    public Vector3 Vector = System.Numerics.Vector3.Zero;
    public Vector3 Rotation = System.Numerics.Vector3.Zero;

    public override void Start() => Transform.Rotate(Rotation);

    public override void Update() =>
        Transform.Position = SmoothDamp.Vector(Transform.Position, mainObject!.Transform.Position + Vector, ref Velocity, smoothTime, Time.DeltaTime);
}
