using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>Two colliders that touch or overlap: their state between steps.</summary>
sealed class Pair
{
    public Pair(Collider a, Collider b, bool trigger)
    {
        A = a;
        B = b;
        IsTrigger = trigger;
    }

    /// <summary>The collider with the lower id.</summary>
    public Collider A { get; }

    public Collider B { get; }

    public bool IsTrigger { get; }

    /// <summary>The enter event went out.</summary>
    public bool Entered { get; set; }

    public int LastTouched { get; set; }

    /// <summary>Contact normal, pointing from B toward A.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Velocity of A's body minus B's, when the contact was last touched.</summary>
    public Vector3 RelativeVelocity { get; set; }
}
