using System.Numerics;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// The one crossing between our matrices and raylib's. Ours are System.Numerics
/// with row vectors (<c>v * M</c>, translation in M41..M43); raylib's Matrix4x4
/// holds the column-vector matrix (translation in M14..M34). The same transform
/// is therefore the transpose, and composition order is the same on both sides
/// (raylib's MatrixMultiply(a, b) applies a first, like our a * b).
/// </summary>
static class RaylibMatrix
{
    public static Matrix4x4 From(in Matrix4x4 ours) => Matrix4x4.Transpose(ours);
}
