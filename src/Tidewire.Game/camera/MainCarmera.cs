/*
 * Start registers this object as the line's camera and applies a one-time turn, then Update moves
 * it every frame, so mainObject must be assigned before Start runs.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>A simpler line follower: springs toward the line plus an offset, optionally looking at it.</summary>
public sealed class MainCarmera : Behaviour
{
    public MainLine? mainObject;
    public float smoothTime = 0.5f;
    /// <summary>
    /// Spring state carried from frame to frame by ref; clearing it mid-run would drop the camera's
    /// momentum.
    /// </summary>
    Vector3 cameraVelocity;
    public Vector3 Vector = System.Numerics.Vector3.Zero;
    public Vector3 Rotation = System.Numerics.Vector3.Zero;
    public bool LookAt;

    public override void Start()
    {
        mainObject!.Camera = GameObject;
        Transform.Rotate(Rotation);
    }

    public override void Update()
    {
        var linePos = mainObject!.Transform.Position;
        Transform.Position = SmoothDamp.Vector(Transform.Position, linePos + Vector, ref cameraVelocity, smoothTime, Time.DeltaTime);
        if (LookAt)
        {
            // Aims at the line itself, not at the offset point the position springs toward.
            Transform.LookAt(linePos);
        }
    }
}
