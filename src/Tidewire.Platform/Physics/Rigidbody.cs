using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Physics;

/// <summary>
/// Makes an object move under gravity, forces and contacts. The body owns the colliders
/// on its object and on children without a body of their own.
/// </summary>
/// <remarks>
/// Scripts may also move the object by writing its transform between steps: the next step
/// sweeps the body from where the last step left it to the new place plus its own motion,
/// so a wall or trigger in between is not skipped. A move longer than
/// <see cref="PhysicsWorld.TeleportDistance"/>, and <see cref="Teleport"/> or the
/// <see cref="Position"/> setter, place the body without a sweep (a revive, a teleport).
/// </remarks>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by scripts; it still fires triggers and pushes dynamic bodies.</summary>
    public bool IsKinematic { get; set; }

    public RigidbodyConstraints Constraints { get; set; }
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    internal PhysicsWorld? world;
    internal readonly List<Collider> colliders = [];
    internal Vector3 sweepOrigin;
    internal readonly List<Vector3> sweepPath = [];
    internal bool hasOrigin;
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingTorque;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    bool sleeping;
    Vector3 sleptAt;

    /// <summary>Whether contacts and torques may turn the body (all rotation axes frozen or not).</summary>
    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The body's world position. Setting it places the body without sweeping (see <see cref="Teleport"/>).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Teleport(value);
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The mass forces and contacts use: a body with no mass set weighs 1.</summary>
    internal float EffectiveMass => Mass > 0f ? Mass : 1f;

    /// <summary>The point forces and contacts turn the body about: the object's position.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            return;
        }

        float m = EffectiveMass;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / m;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a turning force about world axes (Force and Impulse are divided by the body's inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
        {
            return;
        }

        float inertia = MathF.Max(Inertia(), 1e-6f);
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque / inertia;
                break;
            case ForceMode.Acceleration:
                pendingTorque += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += torque / inertia;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    /// <summary>Moves the body to a position at the next step, sweeping on the way (contacts and triggers on the path count).</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    /// <summary>Turns the body to a rotation at the next step.</summary>
    public void MoveRotation(Quaternion rotation) => pendingRotation = rotation;

    /// <summary>
    /// Tells the next step that the script's move of the body since the last step went through
    /// <paramref name="corner"/> (a world position): the sweep follows the corners in the order given
    /// instead of the straight line from the last step's place, so contacts and triggers are those
    /// of the path the body really took.
    /// </summary>
    public void AddSweepCorner(Vector3 corner) => sweepPath.Add(corner);

    /// <summary>Places the body at once, without sweeping through what lies between; velocity is kept.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        pendingPosition = null;
        sweepPath.Clear();
        sweepOrigin = Transform.Position;
        hasOrigin = true;
        sleeping = false;
    }

    /// <summary>Whether the body is left out of the physics steps (see <see cref="Sleep"/>).</summary>
    public bool IsSleeping => sleeping;

    /// <summary>
    /// Stops the body and leaves it out of the physics steps, so a body nothing can reach any more
    /// (an object fallen far below the world) costs nothing. Its contacts end without exit events,
    /// as when it is switched off. It wakes by <see cref="WakeUp"/>, a teleport, a push or force,
    /// or when a script moves its object.
    /// </summary>
    public void Sleep()
    {
        ResetMotion();
        pendingPosition = null;
        pendingRotation = null;
        sleeping = true;
        sleptAt = Transform.Position;
        world?.DropPairsOf(this);
    }

    public void WakeUp() => sleeping = false;

    /// <summary>Whether the step leaves this body out: asleep, and nothing moved or pushed it since.</summary>
    internal bool StaysAsleep()
    {
        if (sleeping && (Transform.Position != sleptAt || pendingPosition is not null || pendingRotation is not null
            || Velocity != Vector3.Zero || AngularVelocity != Vector3.Zero
            || pendingForce != Vector3.Zero || pendingAcceleration != Vector3.Zero || pendingTorque != Vector3.Zero))
        {
            sleeping = false;
        }

        return sleeping;
    }

    /// <summary>Removes any velocity and pending forces.</summary>
    public void ResetMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        pendingForce = pendingAcceleration = pendingTorque = Vector3.Zero;
    }

    /// <summary>A scalar moment of inertia from the body's solid colliders, as for a box of their size.</summary>
    internal float Inertia()
    {
        float m = EffectiveMass;
        var ext = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (!c.IsTrigger)
            {
                var b = c.BuildWorldShape().Bounds;
                ext = Vector3.Max(ext, b.Max - b.Min);
            }
        }

        if (ext == Vector3.Zero)
        {
            ext = Vector3.One;
        }

        return m * (ext.LengthSquared() / 18f);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            var engine = GameObject.Owner ?? Engine.Current;
            engine?.Physics.AddBody(this);
        }
        else
        {
            world?.RemoveBody(this);
        }
    }

    internal override void OnRemoved() => world?.RemoveBody(this);
}
