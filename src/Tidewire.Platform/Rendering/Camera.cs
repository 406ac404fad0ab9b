using System.Numerics;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Rendering;

/// <summary>What a camera does to the picture before it draws its objects.</summary>
public enum CameraClearMode
{
    /// <summary>Clears to the procedural sky (see <see cref="RenderSettings"/>).</summary>
    Skybox,

    /// <summary>Clears to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture and clears only depth, so this camera draws over earlier ones.</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene. Camera space is the camera object's own left-handed
/// frame (x right, y up, +z forward). <see cref="ProjectionMatrix"/> maps camera
/// space to clip space with System.Numerics row vectors
/// (<c>clip = Vector4.Transform(new Vector4(p, 1), ProjectionMatrix)</c>): w is the
/// depth in front of the camera and z/w runs from -1 at the near plane to 1 at the far plane.
/// </summary>
public sealed class Camera : RenderComponent
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    Matrix4x4? projectionOverride;
    float? aspectOverride;

    protected override void CopySettings(RenderComponent target)
    {
        var c = (Camera)target;
        c.FieldOfView = FieldOfView;
        c.Orthographic = Orthographic;
        c.OrthographicSize = OrthographicSize;
        c.NearClipPlane = NearClipPlane;
        c.FarClipPlane = FarClipPlane;
        c.ClearFlags = ClearFlags;
        c.BackgroundColor = BackgroundColor;
        c.Depth = Depth;
        c.CullingMask = CullingMask;
        c.projectionOverride = projectionOverride;
        c.aspectOverride = aspectOverride;
    }

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearMode ClearFlags { get; set; } = CameraClearMode.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Cameras draw in order of increasing depth; the last one ends on top.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height: the screen's, unless set.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>True while a matrix set through <see cref="ProjectionMatrix"/> replaces the standard one.</summary>
    public bool HasCustomProjection => projectionOverride.HasValue;

    /// <summary>The projection in use: a matrix that was set, else the standard one of the current mode.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? StandardProjection();
        set => projectionOverride = value;
    }

    /// <summary>Goes back to the standard projection built from the camera's settings.</summary>
    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>The standard matrix of the current mode, ignoring any matrix that was set.</summary>
    public Matrix4x4 StandardProjection() => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 PerspectiveMatrix(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float depth = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, 1,
            0, 0, -2f * far * near / depth, 0);
    }

    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        float depth = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -(far + near) / depth, 1);
    }

    /// <summary>World to camera space: the inverse of the camera's position and rotation (its scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var inverseRotation = Quaternion.Inverse(t.Rotation);
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(inverseRotation);
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to clip space: view then projection.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Viewport point: x, y in 0..1 from the bottom-left corner; z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, view.Z);
    }

    /// <summary>Screen point in pixels from the bottom-left corner; z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>The world point seen at viewport (x, y) at depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewLine(viewport.X, viewport.Y);
        float span = far.Z - near.Z;
        float t = MathF.Abs(span) < 1e-12f ? 0f : (viewport.Z - near.Z) / span;
        var view = Vector3.Lerp(near, far, t);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, far) = ViewLine(viewport.X, viewport.Y);
        var m = CameraToWorldMatrix;
        var a = Vector3.Transform(near, m);
        var b = Vector3.Transform(far, m);
        return new Ray(a, b - a);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), 0f));

    /// <summary>The camera-space points on the near and far planes seen at a viewport point.</summary>
    (Vector3 Near, Vector3 Far) ViewLine(float vx, float vy)
    {
        if (!Matrix4x4.Invert(ProjectionMatrix, out var inverse))
        {
            return (new Vector3(0, 0, NearClipPlane), new Vector3(0, 0, FarClipPlane));
        }

        float nx = (vx * 2f) - 1f;
        float ny = (vy * 2f) - 1f;
        static Vector3 Unproject(Vector4 v) => new Vector3(v.X, v.Y, v.Z) / (MathF.Abs(v.W) < 1e-12f ? 1e-12f : v.W);
        return (Unproject(Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inverse)),
            Unproject(Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inverse)));
    }

    /// <summary>The enabled camera tagged "MainCamera", else the one named "Main Camera"; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
            {
                return null;
            }

            // The earliest camera that qualifies wins, so the choice does not depend on list order.
            Camera? tagged = null;
            Camera? named = null;
            foreach (var c in engine.RenderWorld.Cameras)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.CompareTag(MainCameraTag) && (tagged is null || c.order < tagged.order))
                {
                    tagged = c;
                }
                else if (c.Name == MainCameraName && (named is null || c.order < named.order))
                {
                    named = c;
                }
            }

            return tagged ?? named;
        }
    }

    /// <summary>Enabled cameras in drawing order (depth, then the order they appeared).</summary>
    public static List<Camera> AllCameras
    {
        get
        {
            var engine = Engine.Current;
            return engine is null ? [] : engine.RenderWorld.CamerasInDrawOrder();
        }
    }
}
