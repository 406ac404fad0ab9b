/*
 * Checks the blend between perspective and orthographic projection. Rig builds a camera and a
 * morph component with a chosen frame length; the tests start a morph through the trigger or the
 * ChangeProjection flag, step the host and compare the camera's matrix with one computed from its
 * own settings. While a morph runs the camera carries a custom matrix; at the end that matrix is
 * dropped and the camera's mode changes.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using static Tidewire.Game.Tests.Mood.MoodKit;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Mood;

public class ProjectionMorphTests
{
    /// <summary>
    /// The screen size is reported before the camera is made, since the matrices depend on its
    /// aspect. The morph is given no reference to the camera and has to find it.
    /// </summary>
    static (HeadlessHost Host, RenderCamera Camera, CameraProjectionChange Morph) Rig(double dt = Dt)
    {
        var host = NewHost(dt);
        Screen.Report(1280, 720, false);
        var camera = new GameObject("Main Camera").AddComponent<RenderCamera>();
        var morph = new GameObject("morph").AddComponent<CameraProjectionChange>();
        host.Step();
        return (host, camera, morph);
    }

    static Matrix4x4 Perspective(RenderCamera c) => RenderCamera.PerspectiveMatrix(c.FieldOfView, c.Aspect, c.NearClipPlane, c.FarClipPlane);

    static Matrix4x4 Ortho(RenderCamera c) => RenderCamera.OrthographicMatrix(c.OrthographicSize, c.Aspect, c.NearClipPlane, c.FarClipPlane);

    static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 4);
            }
        }
    }

    /// <summary>
    /// A t outside 0 to 1 is held to the nearer end: -1 gives a, and 3 gives b.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void MatrixLerp_blends_every_element_with_t_clamped(float t, float clamped)
    {
        var a = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var b = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.5f, 0.3f, 100f);
        var m = ProjectionMorph.MatrixLerp(a, b, t);
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(a[r, c] + ((b[r, c] - a[r, c]) * clamped), m[r, c], 5);
            }
        }
    }

    [Fact]
    public void Perspective_to_orthographic_blends_by_the_square_root_and_flips_the_mode_only_at_the_end()
    {
        var (host, camera, morph) = Rig();
        var trigger = new GameObject("t").AddComponent<CameraProjectionTrigger>();
        trigger.CameraProjectionChange = morph;
        trigger.OnTriggerEnter(Enterer("Untagged"));
        host.Step();
        Assert.False(camera.HasCustomProjection);
        trigger.OnTriggerEnter(Enterer());

        // First frame: one sixtieth of two seconds.
        host.Step();
        // 1/60 second out of 2 is t = 1/120, and the square root lifts the blend to about 0.09.
        float t = Dt / 2f;
        Near(ProjectionMorph.MatrixLerp(Perspective(camera), Ortho(camera), MathF.Sqrt(t)), camera.ProjectionMatrix);

        int frames = 1;
        // The slack keeps rounding in the summed frame times from costing an extra frame. Half of
        // 2 seconds is frame 60, where the blend is already about 0.71.
        while (morph.CurrentT < 0.5f - 1e-4f)
        {
            host.Step();
            frames++;
        }

        Assert.Equal(60, frames);
        Assert.False(camera.Orthographic);
        Near(ProjectionMorph.MatrixLerp(Perspective(camera), Ortho(camera), MathF.Sqrt(morph.CurrentT)), camera.ProjectionMatrix);

        while (morph.Changing)
        {
            Assert.False(camera.Orthographic);
            host.Step();
            frames++;
        }

        Assert.InRange(frames, 119, 121);
        Assert.True(camera.Orthographic);
        Assert.False(camera.HasCustomProjection);
        Near(Ortho(camera), camera.ProjectionMatrix);
    }

    [Fact]
    public void Orthographic_to_perspective_blends_by_the_square_and_a_request_during_a_morph_is_dropped()
    {
        var (host, camera, morph) = Rig();
        camera.Orthographic = true;
        morph.ChangeProjection = true;
        host.RunFrames(31);

        // Request taken in frame 1, so the blend has advanced 31 frames.
        float t = 31 * Dt / 2f;
        Assert.Equal(t, morph.CurrentT, 4);
        // t is 31/120, about 0.258, and its square about 0.067, so the matrix leaves the
        // orthographic form slowly.
        Near(ProjectionMorph.MatrixLerp(Ortho(camera), Perspective(camera), t * t), camera.ProjectionMatrix);

        morph.ChangeProjection = true;
        host.Step();
        // The flag is cleared although a morph is running, so the request is used up and not kept
        // for later.
        Assert.False(morph.ChangeProjection);
        // This makes 132 frames, past the 120 that a morph takes. Had the second request been
        // queued, a morph back would be running now.
        host.RunFrames(100);
        Assert.False(morph.Changing);
        Assert.False(camera.Orthographic);

        // After the morph, a new request switches back.
        morph.ChangeProjection = true;
        host.RunFrames(125);
        Assert.True(camera.Orthographic);
    }

    [Fact]
    public void A_frame_longer_than_the_morph_ends_it_at_once_with_the_standard_matrix()
    {
        var (host, camera, morph) = Rig(dt: 0.3);
        var quick = morph.GameObject.AddComponent<BackupCameraProjectionChange>();
        Assert.Equal(0.5f, quick.ProjectionChangeTime);
        Assert.Equal(2f, morph.ProjectionChangeTime);
        quick.ChangeProjection = true;
        // With 0.3 second frames and a morph time of 0.5, t is 0.6 after this frame and would be
        // 1.2 after the next, which ends the morph. The 2 second component on the same object gets
        // no request.
        host.Step();
        Assert.True(camera.HasCustomProjection);
        host.Step();
        Assert.True(camera.Orthographic);
        Assert.False(camera.HasCustomProjection);
        Assert.Contains("0.00", BackupCameraProjectionChange.PanelText(camera), StringComparison.Ordinal);
        Assert.Equal(5, BackupCameraProjectionChange.PanelText(camera).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
