/*
 * Start seeds yaw and pitch from the object's placed rotation; LateUpdate then adds mouse movement
 * to them and rebuilds the whole pose. The two angle fields hold the state, so a rotation set from
 * elsewhere is overwritten while there is a target.
 */
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>A camera the player orbits around a target by dragging; no smoothing.</summary>
public sealed class OrbitCam : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    float x;
    public float xSpeed = 250f;
    float y;
    public int yMaxLimit = 80;
    public int yMinLimit = -20;
    public float ySpeed = 120f;

    public override void Start()
    {
        var angles = Transform.EulerAngles;
        y = angles.X;
        x = angles.Y;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
        }
    }

    public override void LateUpdate()
    {
        if (!target)
        {
            return;
        }

        // With xSpeed 250, an axis reading of 1 adds 250 × 0.02 = 5 degrees of yaw.
        x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
        y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var r = Euler.ToQuaternion(y, x, 0f);
        Transform.Rotation = r;
        // Backing off along the rotated Z axis keeps the target straight ahead at the given
        // distance.
        Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), r) + target!.Position;
    }

    /// <summary>
    /// Adds or removes at most one full turn before clamping: 370 becomes 10, which lies within
    /// -20..80.
    /// </summary>
    internal static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }
}
