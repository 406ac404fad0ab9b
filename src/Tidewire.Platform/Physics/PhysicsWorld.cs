using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>
/// The engine's physics: bodies, colliders, contacts and triggers, stepped at the fixed rate.
/// Colliders without a body are static: they are kept in a grid and cost nothing per step
/// unless their transform or shape changes.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly uint[] layerMasks = new uint[32];
    readonly List<Rigidbody> bodies = [];
    readonly List<Collider> statics = [];
    readonly UniformGrid grid = new(4f);
    int stamp;

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>Acceleration of every body that uses gravity; default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>A script's move of a body longer than this within one step places the body without sweeping.</summary>
    public float TeleportDistance { get; set; } = 5f;

    /// <summary>How long a contact may go untouched before it ends, in steps, so resting contact does not flicker.</summary>
    public int ContactPersistenceSteps { get; set; } = 3;

    /// <summary>Sliding friction of contacts (share of the pushing speed removed from the sliding speed).</summary>
    public float Friction { get; set; } = 0.3f;

    /// <summary>Bodies currently registered (active, on an active object).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders without a body currently registered.</summary>
    public int StaticColliderCount => statics.Count;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerMasks[layer1] & (1u << layer2)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        }
    }
}
