using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// A position kept in double precision for something that moves in many small steps: adding a few
/// hundredths to a float far from the origin thousands of times a second rounds every step the same
/// way, and the line would end up where a slower frame rate does not put it. Whatever else moves
/// the transform (physics, a teleport) is taken over axis by axis.
/// </summary>
struct PreciseTravel
{
    double x, y, z;
    Vector3 written;
    bool known;

    /// <summary>Moves <paramref name="t"/> by <paramref name="d"/> and writes the rounded result back.</summary>
    public void Move(Transform t, Vector3 d)
    {
        var p = t.Position;
        if (!known || p.X != written.X)
        {
            x = p.X;
        }

        if (!known || p.Y != written.Y)
        {
            y = p.Y;
        }

        if (!known || p.Z != written.Z)
        {
            z = p.Z;
        }

        known = true;
        x += d.X;
        y += d.Y;
        z += d.Z;
        written = new Vector3((float)x, (float)y, (float)z);
        t.Position = written;
    }

    /// <summary>Forgets the kept position (the object it followed is gone).</summary>
    public void Forget() => known = false;
}
