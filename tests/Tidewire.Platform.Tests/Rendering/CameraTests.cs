/*
 * Checks a camera's projection, its conversions between world, viewport and screen, the choice of
 * the main camera and the drawing order. Each test creates a new Engine first, because cameras and
 * screen size are reached through static members and the tests count on starting with no cameras.
 * Where pixels or aspect matter, the screen size is reported before the camera is used. An
 * unrotated camera looks along +z.
 */
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(string name = "cam", Vector3? position = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position ?? Vector3.Zero;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Feeds in points on the view axis at the two clip distances. Dividing by W lets one check
    /// serve both modes, since a perspective projection leaves a W other than 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_maps_near_and_far_planes_to_minus_one_and_one(bool orthographic)
    {
        _ = new Engine();
        Screen.Report(1280, 720, false);
        var cam = MakeCamera();
        cam.Orthographic = orthographic;
        var p = cam.ProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, cam.NearClipPlane, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, cam.FarClipPlane, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void A_point_ahead_and_to_the_right_lands_right_of_centre_and_comes_back()
    {
        _ = new Engine();
        Screen.Report(1280, 720, false);
        var cam = MakeCamera(position: new Vector3(0, 0, -10));
        var world = new Vector3(2, 1, 5);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.X > 640 && screen.Y > 360, $"{screen}");
        // Screen Z is the distance ahead of the camera, 5 - (-10) = 15. ScreenToWorldPoint needs
        // it to pick one point on the pixel's ray, which is why the round trip can succeed.
        Assert.Equal(15f, screen.Z, 4);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_rotation_is_followed()
    {
        _ = new Engine();
        // The aspect is 1000 / 500 = 2, which the half-width further down depends on.
        Screen.Report(1000, 500, false);
        var cam = MakeCamera();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;

        // Turned to look along +x: a point 5 units up at the top edge, centred left-right.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        var top = cam.WorldToViewportPoint(new Vector3(20, 5, 0));
        Assert.Equal(0.5f, top.X, 4);
        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(20f, top.Z, 4);

        // Half-width is size × aspect = 10: -z is on the camera's left when it looks along +x.
        var left = cam.WorldToViewportPoint(new Vector3(20, 0, 10));
        // The point at z = +10 is one half-width from the centre and lands on viewport x = 0, the
        // left edge.
        Assert.Equal(0f, left.X, 4);
    }

    [Fact]
    public void A_set_projection_stays_until_reset_and_the_standard_one_follows_the_settings()
    {
        _ = new Engine();
        var cam = MakeCamera();
        var custom = Matrix4x4.CreateScale(2f);
        cam.ProjectionMatrix = custom;
        // Settings changed while a custom matrix is in place are stored but do not show; this 30
        // appears only in the last assertion, after the reset.
        cam.FieldOfView = 30;
        Assert.Equal(custom, cam.ProjectionMatrix);
        Assert.True(cam.HasCustomProjection);

        // Switching the mode flag keeps the set matrix too (a projection morph relies on it), until reset.
        cam.Orthographic = true;
        Assert.Equal(custom, cam.ProjectionMatrix);
        // The rebuilt matrix is orthographic, because the mode flag was switched while the custom
        // matrix hid it. The 0.3 and 1000 are the clip distances of a camera left at its defaults.
        cam.ResetProjectionMatrix();
        Assert.Equal(Camera.OrthographicMatrix(cam.OrthographicSize, cam.Aspect, 0.3f, 1000f), cam.ProjectionMatrix);
        cam.Orthographic = false;
        Assert.False(cam.HasCustomProjection);
        Assert.Equal(Camera.PerspectiveMatrix(30, cam.Aspect, 0.3f, 1000f), cam.ProjectionMatrix);
    }

    [Fact]
    public void Screen_point_ray_starts_on_the_near_plane_and_points_through_the_pixel()
    {
        _ = new Engine();
        Screen.Report(800, 600, false);
        var cam = MakeCamera(position: new Vector3(1, 2, 3));
        // Pixel (400, 300) is the centre of an 800 by 600 screen, so the ray runs straight along
        // +z. It starts at z = 3 plus the near distance of 0.3.
        var ray = cam.ScreenPointToRay(new Vector3(400, 300, 0));
        Assert.Equal(new Vector3(1, 2, 3.3f), ray.Origin, new VectorNear(1e-4f));
        Assert.Equal(Vector3.UnitZ, ray.Direction, new VectorNear(1e-4f));
    }

    /// <summary>
    /// Walks through the order of choice: a tag beats a name even on a camera made later, disabling
    /// the tagged one falls back to the name, and deactivating the named object leaves none.
    /// </summary>
    [Fact]
    public void Main_is_the_earliest_enabled_camera_tagged_main_or_else_named_main()
    {
        _ = new Engine();
        Assert.Null(Camera.Main);
        var named = MakeCamera(Camera.MainCameraName);
        var other = MakeCamera("other");
        Assert.Same(named, Camera.Main);
        other.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Same(named, Camera.Main);
        named.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        other.Enabled = true;
        // The named camera is still inactive here, so null shows that the destroyed camera was
        // dropped at once.
        SceneObject.DestroyImmediate(other.GameObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_copies_keep_their_settings()
    {
        _ = new Engine();
        var a = MakeCamera("a");
        var b = MakeCamera("b");
        a.Depth = 5;
        b.Depth = -1;
        b.ClearFlags = CameraClearMode.Depth;
        b.BackgroundColor = Color.Red;
        // Camera a was made first, so only the lower depth can put b in front.
        Assert.Equal(["b", "a"], Camera.AllCameras.Select(c => c.Name));

        var copy = SceneObject.Instantiate(b.GameObject).GetComponent<Camera>()!;
        Assert.Equal(CameraClearMode.Depth, copy.ClearFlags);
        Assert.Equal(Color.Red, copy.BackgroundColor);
        // The copy joins the list like any other camera, giving three.
        Assert.Equal(3, Camera.AllCameras.Count);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a given distance of each other.
    /// </summary>
    sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that compare equal must share a hash, and with a tolerance no hash of the
        /// coordinates can promise that, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
