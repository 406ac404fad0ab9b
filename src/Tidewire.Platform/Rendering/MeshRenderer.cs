namespace Tidewire.Platform.Rendering;

/// <summary>The built-in shapes, all centred on the object and one unit across unless noted.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>10 × 10 in the x-z plane, facing up.</summary>
    Plane,

    /// <summary>1 × 1 in the x-y plane, facing the viewer looking along +z (its front is -z).</summary>
    Quad,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2 along y.</summary>
    Cylinder,

    /// <summary>Diameter 1, height 2 along y, round ends.</summary>
    Capsule,

    /// <summary>Base diameter 1, height 2 along y, the tip up (the foliage of a tree).</summary>
    Cone,

    /// <summary>Two six-sided pyramids base to base: diameter 1 at the middle, height 2 along y.</summary>
    Crystal,
}

/// <summary>Draws one of the built-in shapes with a material, placed by the object's transform.</summary>
public sealed class MeshRenderer : RenderComponent
{
    Material? instance;

    protected override void CopySettings(RenderComponent target)
    {
        var r = (MeshRenderer)target;
        r.Mesh = Mesh;

        // A copy shares the material in use, as copies in a scene do.
        r.SharedMaterial = SharedMaterial;
    }

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>The material, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared one is made
    /// and used from then on, so changing it changes only this renderer.
    /// </summary>
    public Material Material
    {
        get
        {
            if (instance is null || !ReferenceEquals(SharedMaterial, instance))
            {
                instance = SharedMaterial is null ? new Material() : new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" };
                SharedMaterial = instance;
            }

            return instance;
        }

        set
        {
            instance = value;
            SharedMaterial = value;
        }
    }
}
