using System.Numerics;

namespace Tidewire.Platform.Physics;

/// <summary>A collider's own shape values, compared each step to notice edits made by scripts.</summary>
readonly record struct ShapeKey(Vector3 A, Vector3 B, float C, int D);
