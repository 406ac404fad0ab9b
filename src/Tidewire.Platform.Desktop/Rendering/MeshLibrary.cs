using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>A GPU mesh and the placement that turns raylib's generated shape into ours.</summary>
readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Offset, bool HasOffset);

/// <summary>The built-in shapes, generated once with raylib and sized like ours.</summary>
sealed class MeshLibrary : IDisposable
{
    readonly MeshPart[][] parts;
    readonly List<Mesh> owned = [];

    public MeshLibrary()
    {
        var cube = Own(Raylib.GenMeshCube(1, 1, 1));
        var plane = Own(Raylib.GenMeshPlane(10, 10, 1, 1));
        var quad = Own(Raylib.GenMeshPlane(1, 1, 1, 1));
        var sphere = Own(Raylib.GenMeshSphere(0.5f, 16, 24));

        // raylib's cylinder stands on y = 0; ours is centred.
        var cylinder = Own(Raylib.GenMeshCylinder(0.5f, 2f, 24));
        var shortCylinder = Own(Raylib.GenMeshCylinder(0.5f, 1f, 24));
        // raylib's cone also stands on y = 0 with its tip up; the crystal is a short one and the same turned over.
        var cone = Own(Raylib.GenMeshCone(0.5f, 2f, 24));
        var halfCrystal = Own(Raylib.GenMeshCone(0.5f, 1f, 6));
        parts = new MeshPart[8][];
        parts[(int)PrimitiveMesh.Cube] = [new(cube, Matrix4x4.Identity, false)];
        parts[(int)PrimitiveMesh.Plane] = [new(plane, Matrix4x4.Identity, false)];

        // The quad lies in x-y and faces -z: the x-z plane turned about x.
        parts[(int)PrimitiveMesh.Quad] = [new(quad, Matrix4x4.CreateRotationX(-MathF.PI / 2f), true)];
        parts[(int)PrimitiveMesh.Sphere] = [new(sphere, Matrix4x4.Identity, false)];
        parts[(int)PrimitiveMesh.Cylinder] = [new(cylinder, Matrix4x4.CreateTranslation(0, -1, 0), true)];
        parts[(int)PrimitiveMesh.Capsule] =
        [
            new(shortCylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0), true),
            new(sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0), true),
            new(sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0), true),
        ];
        parts[(int)PrimitiveMesh.Cone] = [new(cone, Matrix4x4.CreateTranslation(0, -1, 0), true)];
        parts[(int)PrimitiveMesh.Crystal] =
        [
            new(halfCrystal, Matrix4x4.Identity, false),
            new(halfCrystal, Matrix4x4.CreateRotationX(MathF.PI), true),
        ];
    }

    public ReadOnlySpan<MeshPart> Parts(PrimitiveMesh mesh) => parts[(int)mesh];

    /// <summary>The radius of a sphere around the shape's centre that holds all of it (before scaling).</summary>
    public static float Radius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => 0.8661f,
        PrimitiveMesh.Plane => 7.0711f,
        PrimitiveMesh.Quad => 0.7072f,
        PrimitiveMesh.Sphere => 0.5001f,
        PrimitiveMesh.Cylinder => 1.1181f,
        PrimitiveMesh.Cone => 1.1181f,
        _ => 1.0001f,
    };

    Mesh Own(Mesh m)
    {
        owned.Add(m);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in owned)
        {
            Raylib.UnloadMesh(m);
        }

        owned.Clear();
    }
}
