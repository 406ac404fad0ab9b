/*
 * Supplies the engine, object builders and message log that the physics tests share. Constructing
 * a PhysicsScene creates an engine and a host that advances it by a fixed frame time; the static
 * builders take no scene, so they are called after that. A PhysicsRecorder attached to an object
 * writes each message as its kind and the other object's name, in order of arrival, and tests
 * compare that list.
 */
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Physics;

/// <summary>Records every physics message an object hears.</summary>
sealed class PhysicsRecorder : Behaviour
{
    public List<string> Calls = [];
    public List<Collision> Collisions = [];

    /// <summary>
    /// Matches by prefix, so counting "CollisionEnter wall" would also count an object named
    /// "wall2".
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.Name);
    public override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.Name);
    public override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.Name);

    public override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("CollisionEnter " + collision.GameObject.Name);
        Collisions.Add(collision);
    }

    public override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit " + collision.GameObject.Name);
}

/// <summary>Moves its object forward by a fixed distance every frame, the way the line runs.</summary>
sealed class FrameMover : Behaviour
{
    /// <summary>
    /// Distance per frame, not per second: a test wanting speed 5 at 30 frames a second must set 5
    /// / 30.
    /// </summary>
    public Vector3 Step;

    public override void Update() => Transform.Position += Step;
}

/// <summary>A headless engine at a chosen frame rate with helpers to build boxes.</summary>
sealed class PhysicsScene
{
    public PhysicsScene(double frameTime = 1.0 / 60.0)
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine, frameTime);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Engine.Physics;

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        // The object stays at unit scale and the size goes on the collider, so code that reads
        // LocalScale does not see it.
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(GameObject go, bool gravity = true, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static PhysicsRecorder Record(GameObject go) => go.AddComponent<PhysicsRecorder>();
}
