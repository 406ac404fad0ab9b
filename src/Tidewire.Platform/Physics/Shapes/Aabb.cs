/*
 * Immutable min/max box; Union, Expanded and Translated return new boxes and leave their operands
 * unchanged.
 */
using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Boxes that only touch count as overlapping, because the comparisons include equality.
    /// </summary>
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public Aabb Expanded(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public Aabb Translated(Vector3 d) => new(Min + d, Max + d);
}
