/*
 * Checks that a ViewportAnchor pins its object to a point in the view of the camera it is parented
 * to. Setup builds the engine, the camera and the marker, and a host step then lets the anchor
 * place itself. The tests project the marker back through the camera and compare the result with
 * what was asked for. Offset and Height are measured in view heights, so a horizontal offset has
 * to be divided by the aspect ratio to become a share of the width.
 */
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Rendering;

public class ViewportAnchorTests
{
    /// <summary>A camera turned and moved off the origin, with a marker pinned near its top right corner.</summary>
    static (Camera Camera, ViewportAnchor Marker, HeadlessHost Host) Setup(int width, int height, bool orthographic)
    {
        var engine = new Engine();
        // There is no window to take a size from, so the test reports one; the expected aspect and
        // pixel positions rest on it.
        Screen.Report(width, height, false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 8, -12);
        cam.Transform.EulerAngles = new Vector3(35, 45, 0);
        cam.FieldOfView = 50f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 7f;
        var marker = new GameObject("marker");
        // The camera must be the parent, since the anchor places its object relative to that
        // camera's view.
        marker.Transform.SetParent(cam.Transform, worldPositionStays: false);
        var anchor = marker.AddComponent<ViewportAnchor>();
        anchor.ViewportPoint = new Vector2(1, 1);
        anchor.Offset = new Vector2(-0.06f, -0.065f);
        anchor.Height = 0.075f;
        anchor.Depth = 2f;
        return (cam, anchor, new HeadlessHost(engine));
    }

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(800, 600, true)]
    [InlineData(2560, 1080, true)]
    public void A_corner_marker_keeps_its_distance_from_the_corner_and_its_size_in_view_heights(int width, int height, bool orthographic)
    {
        var (cam, marker, host) = Setup(width, height, orthographic);
        host.Step();

        float aspect = (float)width / height;
        var centre = cam.WorldToViewportPoint(marker.Transform.Position);
        // At 1280x720 the aspect is 1.778, so 0.06 view heights are 0.03375 of the width and X
        // should be 0.96625. Z is the distance in front of the camera, which is Depth.
        Assert.Equal(1f - (0.06f / aspect), centre.X, 1e-4f);
        Assert.Equal(1f - 0.065f, centre.Y, 1e-4f);
        Assert.Equal(2f, centre.Z, 1e-4f);

        // Its four corners: on screen, square in pixels, and 7.5 % of the view tall.
        var t = marker.Transform;
        // Half the world scale, as for a shape one unit wide around its centre. Stepping by it
        // along the marker's own axes reaches two opposite corners, which is enough to measure
        // width and height.
        var s = t.LossyScale.X * 0.5f;
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation) * s;
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation) * s;
        var lowLeft = cam.WorldToScreenPoint(t.Position - right - up);
        var topRight = cam.WorldToScreenPoint(t.Position + right + up);
        Assert.InRange(topRight.X, 0f, width);
        Assert.InRange(topRight.Y, 0f, height);
        Assert.InRange(lowLeft.X, 0f, width);
        // At a height of 720 this is 54 pixels. The next check compares width with height, which
        // would fail if the aspect ratio stretched the marker.
        Assert.Equal(0.075f * height, topRight.Y - lowLeft.Y, 1);
        Assert.Equal(topRight.Y - lowLeft.Y, topRight.X - lowLeft.X, 1);
    }

    [Fact]
    public void It_follows_a_projection_set_on_the_camera_in_the_same_frame()
    {
        var (cam, marker, host) = Setup(1280, 720, orthographic: false);
        host.Step();
        var before = marker.Transform.LocalPosition;

        // Halfway from perspective to orthographic, as a projection morph sets it.
        var persp = Camera.PerspectiveMatrix(50f, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        var ortho = Camera.OrthographicMatrix(7f, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        // A matrix set directly no longer matches FieldOfView or OrthographicSize, so the anchor
        // has to work from the projection in use. One step must be enough, or the marker would
        // trail a frame behind.
        cam.ProjectionMatrix = Matrix4x4.Lerp(persp, ortho, 0.5f);
        host.Step();

        Assert.NotEqual(before, marker.Transform.LocalPosition);
        var centre = cam.WorldToViewportPoint(marker.Transform.Position);
        Assert.Equal(1f - (0.06f / cam.Aspect), centre.X, 1e-4f);
        Assert.Equal(1f - 0.065f, centre.Y, 1e-4f);
    }

    [Fact]
    public void Without_a_camera_parent_it_leaves_the_object_where_it_is()
    {
        _ = new Engine();
        var go = new GameObject("loose");
        go.Transform.Position = new Vector3(1, 2, 3);
        var anchor = go.AddComponent<ViewportAnchor>();
        // Place is called directly, without a host. With no camera to measure against it must
        // return without moving the object.
        anchor.Place();
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
    }
}
