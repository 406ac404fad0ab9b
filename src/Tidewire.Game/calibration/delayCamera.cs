using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Calibration;

/// <summary>Keeps the calibration line in view while the delay screen is open: an eased orbit behind it.</summary>
public sealed class delayCamera : Behaviour
{
    /// <summary>The calibration camera that ran the latest frame.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    public static delayCamera? instance;

    public GameObject? Line;
    public Vector3 pivotOffset = Vector3.Zero;
    public Vector3 targetpivotOffset = Vector3.Zero;
    public float OffsetTime = 1f;
    public float x;
    public float y;
    public Vector3 position = Vector3.Zero;
    public float targetX = 45f;
    public float targetY = 60f;
    public Vector3 Velocity = Vector3.Zero;
    public float TargetDistance = 20f;
    public float Distance = 20f;
    public float SmoothTime = 1f;
    public float needtime = 1f;
    public float HeightTime = 1f;
    public float xVelocity = 1f;
    public float yVelocity = 1f;

    bool started;

    public override void Update()
    {
        if (!started)
        {
            // The first frame it runs, not when it is created: it is switched on only with the screen.
            started = true;
            position = Transform.Position;
            Distance = TargetDistance;
            targetpivotOffset = pivotOffset;
            x = targetX;
            y = targetY;
        }

        float dt = Time.DeltaTime;
        x = SmoothDamp.Angle(x, targetX, ref xVelocity, needtime, dt);
        y = SmoothDamp.Angle(y, targetY, ref yVelocity, needtime, dt);
        Distance += (TargetDistance - Distance) * HeightTime * 0.01f;
        targetpivotOffset += (pivotOffset - targetpivotOffset) * OffsetTime * 0.01f;
        var view = Euler.ToQuaternion(y, x, 0f);
        Transform.Position = position;
        if (Line is not null)
        {
            var wanted = Line.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -Distance), view) + targetpivotOffset;
            position = SmoothDamp.Vector(Transform.Position, wanted, ref Velocity, SmoothTime, dt);
        }

        Transform.Rotation = view;
        instance = this;
    }
}
