using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// Keeps an object (a child of a camera) pinned to a point of that camera's view at a fixed size,
/// whatever the window's shape and whatever the projection: a marker in a corner stays in the
/// corner at 4:3 and 21:9 alike, keeps its proportions, and stays put while a projection blends
/// from perspective to orthographic. It faces the camera; a one-unit quad becomes
/// <see cref="Height"/> of the view's height tall.
/// <para>
/// Placement and size are in view heights, so the gap between markers looks the same on every
/// screen: the object's centre sits at <see cref="ViewportPoint"/> (0..1 from the bottom left)
/// moved by <see cref="Offset"/> view heights (x right, y up).
/// </para>
/// </summary>
// It runs after every other late work of the frame: a camera's projection blended or shaken late
// in the frame is the one drawn, and a marker placed before it would trail it by a frame.
[ExecutionOrder(1_000_000)]
public sealed class ViewportAnchor : Behaviour
{
    public Vector2 ViewportPoint { get; set; } = new(1f, 1f);

    public Vector2 Offset { get; set; }

    /// <summary>The object's size as a share of the view's height.</summary>
    public float Height { get; set; } = 0.1f;

    /// <summary>Distance in front of the camera: near, so that scenery rarely passes in front of it.</summary>
    public float Depth { get; set; } = 2f;

    public override void Start() => Place();

    public override void LateUpdate() => Place();

    /// <summary>Moves the object to where its anchor says, in its camera's space.</summary>
    public void Place()
    {
        var camera = Transform.Parent?.GameObject.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var (position, size) = Placement(camera.ProjectionMatrix, camera.Aspect, ViewportPoint, Offset, Height, Depth);
        Transform.LocalPosition = position;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(size, size, size);
    }

    /// <summary>
    /// The camera-space centre and the world size of a marker, for a projection without skew between
    /// x and y (perspective, orthographic and any blend of the two): a camera-space point (x, y, d)
    /// lands at x·P11 + d·P31 + P41 over w = d·P34 + P44 across, and likewise up with P22, P32, P42.
    /// </summary>
    public static (Vector3 Position, float Size) Placement(Matrix4x4 projection, float aspect, Vector2 viewportPoint, Vector2 offset, float height, float depth)
    {
        var p = projection;
        float w = (depth * p.M34) + p.M44;
        float ndcX = ((viewportPoint.X * 2f) - 1f) + (offset.X * 2f / Math.Max(aspect, 1e-4f));
        float ndcY = ((viewportPoint.Y * 2f) - 1f) + (offset.Y * 2f);
        float x = ((ndcX * w) - (depth * p.M31) - p.M41) / p.M11;
        float y = ((ndcY * w) - (depth * p.M32) - p.M42) / p.M22;

        // The view is two clip units tall, so one view height at this depth is 2·w/P22 world units.
        float size = height * 2f * w / p.M22;
        return (new Vector3(x, y, depth), size);
    }
}
