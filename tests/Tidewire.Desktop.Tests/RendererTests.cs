/*
 * Builds small scenes in the shared real window and compares screenshot pixels with colours worked
 * out beforehand or by the engine's own formulas. A test places objects with MakeCamera and Quad,
 * lets the SceneRun step frames, takes a Picture with Shoot and passes sampled colours to Near;
 * sample points off the centre often come from WorldToScreenPoint. Tests that need their own
 * backend or quality level check for a missing window first and then build a SceneRun inside
 * window.Run. The window, RenderSettings and Screen outlive a single test, so tests that change
 * the screen size or picture scale set it back for the ones that follow.
 */
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>Small scenes that pin down one drawing rule each: unlit quads on a black background, read back by pixel.</summary>
[Collection(WindowCollection.Name)]
public class RendererTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Objects at x = y = 0 in front of an unmoved camera land on this centre point, so most scenes
    /// can be sampled here without projecting anything.
    /// </summary>
    const float Cx = WindowFixture.Width / 2f;
    const float Cy = WindowFixture.Height / 2f;

    static readonly Color Black = new(0, 0, 0);

    /// <summary>
    /// A test that returns on true counts as passed without having drawn anything.
    /// </summary>
    bool NoWindow() => window.Missing(output);

    /// <summary>
    /// The camera stays at the origin looking along +z, which is why scenes put their objects at
    /// positive z. No tag is set, so code that needs the camera should keep the returned reference.
    /// </summary>
    static Camera MakeCamera(string name, Color background, CameraClearMode flags = CameraClearMode.SolidColor, float depth = 0)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.ClearFlags = flags;
        cam.BackgroundColor = background;
        cam.Depth = depth;
        return cam;
    }

    /// <summary>
    /// Each call makes its own unlit material, so lighting cannot alter the colour a test reads
    /// back, and recolouring one object leaves the others alone. Despite the name it builds
    /// whichever mesh is passed, scaled equally on all three axes.
    /// </summary>
    static MeshRenderer Quad(Vector3 position, float size, Color color, PrimitiveMesh mesh = PrimitiveMesh.Quad, Texture2D? texture = null)
    {
        var go = new GameObject("quad");
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size, size, size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Material.UnlitShader) { Color = color, MainTexture = texture };
        return r;
    }

    /// <summary>
    /// The distance is the largest difference in red, green or blue, with alpha ignored. The
    /// default 0.03 allows about 7 of 255 steps in the worst channel, enough for rounding but not
    /// for a wrong blend.
    /// </summary>
    static void Near(Color want, Color seen, float tolerance = 0.03f) =>
        Assert.True(Picture.Distance(want, seen) <= tolerance, $"wanted {want}, saw {seen}");

    [Theory]
    [InlineData(FogMode.Linear, 0f)]
    [InlineData(FogMode.Exponential, 0.05f)]
    [InlineData(FogMode.ExponentialSquared, 0.05f)]
    public void Fog_in_the_shader_matches_the_fog_factor(FogMode mode, float density)
    {
        window.RunScene(output, run =>
        {
            // The quad is white and the fog pure blue, so fog takes away red and green equally and
            // leaves blue at 1. Linear fog from 0 to 20 is half way at distance 10, which gives
            // (0.5, 0.5, 1).
            MakeCamera("cam", Black);
            Quad(new Vector3(0, 0, 10), 6, Color.White);
            RenderSettings.Fog = true;
            RenderSettings.FogMode = mode;
            RenderSettings.FogColor = new Color(0, 0, 1);
            RenderSettings.FogDensity = density;
            RenderSettings.FogStartDistance = 0;
            RenderSettings.FogEndDistance = 20;
            var shot = run.Shoot($"fog-{mode}.png");
            // The expected share comes from the engine's own formula at the quad's distance, so
            // the test fails if the shader and FogFactor drift apart, whichever of them was
            // changed.
            float f = RenderSettings.FogFactor(10);
            Near(new Color(1 - f, 1 - f, 1), shot.Around(Cx, Cy));
        });
    }

    [Fact]
    public void With_fog_off_a_distant_surface_keeps_its_colour()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", Black);
            // At 30 units the quad is past the fog end of 20, where linear fog would cover it
            // completely in blue. Any fog still applied would therefore show clearly against
            // white.
            Quad(new Vector3(0, 0, 30), 12, Color.White);
            RenderSettings.Fog = false;
            RenderSettings.FogColor = new Color(0, 0, 1);
            RenderSettings.FogStartDistance = 0;
            RenderSettings.FogEndDistance = 20;
            Near(Color.White, run.Shoot("fog-off.png").Around(Cx, Cy));
        });
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(0.5f, false)]
    [InlineData(25f, false)]
    public void Only_what_lies_between_the_near_and_far_planes_is_drawn(float distance, bool seen)
    {
        window.RunScene(output, run =>
        {
            var cam = MakeCamera("cam", Black);
            cam.NearClipPlane = 1;
            cam.FarClipPlane = 20;
            // The size equals the distance, so the quad fills the same part of the view in all
            // three cases. A black centre at 0.5 or 25 then means the planes at 1 and 20 cut it
            // away, not that it was too small or missed the sample.
            Quad(new Vector3(0, 0, distance), distance, Color.White);
            Near(seen ? Color.White : Black, run.Shoot($"clip-{distance}.png").Around(Cx, Cy));
        });
    }

    [Fact]
    public void Particles_show_where_they_are_in_their_colour_and_size()
    {
        window.RunScene(output, run =>
        {
            var cam = MakeCamera("cam", Black);
            var go = new GameObject("sparks");
            go.Transform.Position = new Vector3(0, 0, 10);
            var sparks = go.AddComponent<ParticleEffect>();
            // With no automatic start and a rate of zero, the Emit call below is the only source
            // of particles. Zero speed and zero radius keep the spark exactly at the object's
            // position, which the sample points are measured from.
            sparks.PlayOnAwake = false;
            sparks.RateOverTime = 0;
            sparks.StartSpeed = 0;
            sparks.StartLifetime = 100;
            sparks.StartSize = 2;
            sparks.Radius = 0;
            // Start and end colour match, so the spark's age cannot change the colour that is read
            // back.
            sparks.StartColor = Color.Red;
            sparks.EndColor = Color.Red;
            run.Frames(1);
            sparks.Emit(1);
            var shot = run.Shoot("particles.png");
            Assert.Equal(1, window.Renderer!.LastFrame.Particles);

            // A spark 2 units wide at 10 units: solid red at its middle, fading toward its rim, black past it.
            Vector3 At(float x, float y) => cam.WorldToScreenPoint(go.Transform.Position + new Vector3(x, y, 0));
            // Offsets are in world units from the spark's middle, and its radius is 1: 0.3 lies in
            // the solid part, 0.8 in the fading rim and 1.3 outside.
            var centre = At(0, 0);
            var inside = At(0.3f, 0);
            var fading = At(0.8f, 0);
            var edge = At(1.3f, 0);
            Near(Color.Red, shot.Around(centre.X, centre.Y));
            Near(Color.Red, shot.Around(inside.X, inside.Y));
            Near(Black, shot.Around(edge.X, edge.Y));

            // Toward the rim it is still its own colour, only fainter over the black behind.
            var faded = shot.At(fading);
            // Over black, the red channel follows the spark's alpha, so this range means partly
            // see-through: neither gone nor solid.
            Assert.InRange(faded.R, 0.08f, 0.6f);
            Assert.True(faded.G < 0.03f && faded.B < 0.03f, $"rim should stay red, saw {faded}");
            Assert.True(shot.At(At(0.6f, 0)).R > shot.At(At(0.75f, 0)).R, "alpha should fall off outward");
            Assert.True(shot.At(At(0.75f, 0)).R > shot.At(At(0.9f, 0)).R, "alpha should fall off outward");

            // Round, not square: the quad's corner, inside the old square, shows nothing.
            var corner = At(0.85f, 0.85f);
            // The point (0.85, 0.85) is about 1.2 from the middle, outside the circle of radius 1
            // but inside the 2 by 2 square that carries it.
            Near(Black, shot.Around(corner.X, corner.Y));
        });
    }

    [Fact]
    public void See_through_surfaces_blend_back_to_front_over_opaque_ones()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", Black);

            // Made nearest first, so drawing in creation order would give the wrong blend.
            Quad(new Vector3(0, 0, 8), 3, new Color(0, 1, 0, 0.5f));
            Quad(new Vector3(0, 0, 10), 5, new Color(1, 0, 0, 0.5f));
            Quad(new Vector3(0, 0, 12), 8, Color.White);
            var shot = run.Shoot("blend.png");
            // Worked from the back: half red over white gives (1, 0.5, 0.5), and half green over
            // that gives (0.5, 0.75, 0.25). Blending green before red would give (0.75, 0.5,
            // 0.25), well outside the tolerance.
            Near(new Color(0.5f, 0.75f, 0.25f), shot.Around(Cx, Cy));
        });
    }

    [Theory]
    [InlineData(CameraClearMode.Depth)]
    [InlineData(CameraClearMode.Nothing)]
    public void A_later_camera_that_keeps_the_picture_draws_over_the_first(CameraClearMode flags)
    {
        window.RunScene(output, run =>
        {
            MakeCamera("first", new Color(0, 1, 0));
            // The magenta background is a tell-tale: neither clear mode may paint it, so the point
            // near the corner must still show the first camera's green.
            var second = MakeCamera("second", new Color(1, 0, 1), flags, depth: 1);
            second.CullingMask = 1 << 3;
            // The quad goes on layer 3 because that is the only layer the second camera's mask
            // lets through.
            var quad = Quad(new Vector3(0, 0, 10), 4, Color.White);
            quad.GameObject.Layer = 3;
            var shot = run.Shoot($"clear-{flags}.png");
            Near(new Color(0, 1, 0), shot.Around(20, 20));
            Near(Color.White, shot.Around(Cx, Cy));
        });
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_solid_clear_wipes_earlier_ones()
    {
        window.RunScene(output, run =>
        {
            // The camera that draws last is created first, so drawing in creation order would end
            // with the magenta clear and fail the check near the corner.
            MakeCamera("late", new Color(0, 1, 0), depth: 2);
            MakeCamera("early", new Color(1, 0, 1), depth: 1);
            Quad(new Vector3(0, 0, 10), 4, Color.White);

            // The late camera clears and then draws the quad itself.
            var shot = run.Shoot("order.png");
            Near(new Color(0, 1, 0), shot.Around(20, 20));
            Near(Color.White, shot.Around(Cx, Cy));
            Assert.Equal(2, window.Renderer!.LastFrame.Cameras);
        });
    }

    [Fact]
    public void Orthographic_size_and_an_explicit_projection_decide_what_is_seen()
    {
        window.RunScene(output, run =>
        {
            var cam = MakeCamera("cam", Black);
            cam.Orthographic = true;
            cam.OrthographicSize = 5;

            // A bar 5 units high fills the middle half of a view 10 units high.
            var bar = Quad(new Vector3(0, 0, 10), 1, Color.White);
            bar.Transform.LocalScale = new Vector3(40, 5, 1);
            var shot = run.Shoot("ortho.png");
            // Size 5 is half the view's height, so the bar's edge at 2.5 units falls half way from
            // the centre to the top: 180 pixels in a window 720 high. Samples at 170 and 190 sit
            // just either side of it.
            Near(Color.White, shot.Around(Cx, Cy + 170));
            Near(Black, shot.Around(Cx, Cy + 190));
            Near(Black, shot.Around(Cx, Cy - 190));

            // A set matrix wins over the camera's settings: half the size doubles the bar.
            cam.Orthographic = false;
            // With half size 2.5 the view is 5 units high and the bar fills it from bottom to top.
            // Orthographic is already off, and the perspective picture would leave y = 710 black,
            // so white there can only come from the matrix.
            cam.ProjectionMatrix = Camera.OrthographicMatrix(2.5f, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
            shot = run.Shoot("projection.png");
            Near(Color.White, shot.Around(Cx, 710));
            // Without the reset the set matrix would stay in force and the perspective check below
            // would still see the full-height bar.
            cam.ResetProjectionMatrix();
            shot = run.Shoot("perspective.png");

            // Perspective at 60 degrees: at 10 units the view is 11.5 high, so the bar covers 5/11.5 of it.
            float half = 2.5f / (10f * MathF.Tan(MathF.PI / 6f)) * Cy;
            Near(Color.White, shot.Around(Cx, Cy + half - 8));
            Near(Black, shot.Around(Cx, Cy + half + 8));
        });
    }

    [Fact]
    public void Textures_keep_their_orientation_and_named_textures_reach_the_shader()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", Black);
            // Point filtering keeps the four texels as flat blocks. Smoothing between them would
            // mix the colours at the sample points, which lie 40 pixels from the quad's centre.
            var tex = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            tex.SetPixel(0, 0, Color.Red);
            tex.SetPixel(1, 0, Color.Green);
            tex.SetPixel(0, 1, Color.Blue);
            tex.SetPixel(1, 1, Color.White);
            tex.Apply();
            Quad(new Vector3(-3, 0, 10), 4, Color.White, texture: tex);

            var bars = new Texture2D(4, 1);
            // Grey of 0.4 leaves room for the doubling checked below: it becomes 0.8, whereas
            // anything above 0.5 would be cut off at 1 and hide the true factor.
            var plain = Quad(new Vector3(3, 0, 10), 4, new Color(0.4f, 0.4f, 0.4f));
            plain.SharedMaterial!.SetTexture("_MusicData", bars);
            // MakeCamera sets no main-camera tag, so Main may be null; the scene's one camera is
            // then taken from the list.
            var cam = Camera.Main ?? Camera.AllCameras[0];
            var shot = run.Shoot("texture.png");

            // Row 0 is the bottom row; column 0 is on the left as the quad faces the camera.
            var c = cam.WorldToScreenPoint(new Vector3(-3, 0, 10));
            Near(Color.Red, shot.Around(c.X - 40, c.Y - 40));
            Near(Color.Green, shot.Around(c.X + 40, c.Y - 40));
            Near(Color.Blue, shot.Around(c.X - 40, c.Y + 40));
            Near(Color.White, shot.Around(c.X + 40, c.Y + 40));

            var b = cam.WorldToScreenPoint(new Vector3(3, 0, 10));
            Near(new Color(0.4f, 0.4f, 0.4f), shot.Around(b.X, b.Y));

            // A full spectrum value doubles the colour; changing the pixels shows after Apply.
            bars.SetPixels([Color.Red, Color.Red, Color.Red, Color.Red]);
            bars.Apply();
            shot = run.Shoot("music-data.png");
            Near(new Color(0.8f, 0.8f, 0.8f), shot.Around(b.X, b.Y));
        });
    }

    [Fact]
    public void Half_resolution_draws_the_3d_picture_at_half_the_window_and_leaves_the_window_as_it_is()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", new Color(0, 1, 0));
            Quad(new Vector3(0, 0, 10), 4, Color.White);
            try
            {
                // The scale is static state that outlives this test, so the finally block restores
                // it even when an assertion fails; otherwise later tests would draw at half size.
                Screen.PictureScale = 0.5f;
                run.Frames(2);
                Assert.Equal((WindowFixture.Width, WindowFixture.Height, false), (Screen.Width, Screen.Height, Screen.FullScreen));
                // The frame's statistics show the smaller picture, while the screenshot below
                // keeps the window's full size. Both are needed, since either one alone would also
                // hold if the scale were ignored or the window shrunk.
                Assert.Equal(WindowFixture.Width / 2, window.Renderer!.LastFrame.PictureWidth);
                var shot = run.Shoot("picture-half.png");
                Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.Width, shot.Height));
                Near(new Color(0, 1, 0), shot.Around(20, 20));
                Near(Color.White, shot.Around(Cx, Cy));

                Screen.PictureScale = 1f;
                run.Frames(2);
                Assert.Equal(WindowFixture.Width, window.Renderer!.LastFrame.PictureWidth);
            }
            finally
            {
                Screen.PictureScale = 1f;
            }
        });
    }

    [Fact]
    public void Resolution_changes_reach_the_window_and_full_screen_draws_at_the_size_asked_for()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", new Color(0, 1, 0));
            Assert.NotEmpty(Screen.Resolutions);
            Assert.Equal(Screen.CurrentResolution, Screen.Resolutions[^1]);

            // Full screen at half the monitor: the game sees the half size; the picture is stretched over the monitor.
            var native = Screen.CurrentResolution;
            Screen.SetResolution(native.Width / 2, native.Height / 2, true);
            run.Frames(2);
            Assert.Equal((native.Width / 2, native.Height / 2, true), (Screen.Width, Screen.Height, Screen.FullScreen));
            var stats = window.Renderer!.LastFrame;
            Assert.Equal(native.Width / 2, stats.PictureWidth);
            var shot = run.Shoot("half-resolution.png");
            Assert.Equal((native.Width, native.Height), (shot.Width, shot.Height));
            // This is the top right corner in game coordinates. A half-size picture that was not
            // stretched over the monitor could not reach both this corner and the opposite one.
            Near(new Color(0, 1, 0), shot.Around(shot.Width - 5, shot.Height - 5));

            // The pointer is reported in game pixels, origin bottom-left.
            var w = window.Window!;
            // Window points count down from the top left, so the window's origin maps to the top
            // of the game's picture: on a 1920 by 1080 monitor with a 960 by 540 game, (0, 0)
            // becomes (0, 540) and the middle (960, 540) becomes (480, 270).
            Assert.Equal(new Vector2(0, native.Height / 2), w.ToGame(Vector2.Zero));
            Assert.Equal(new Vector2(native.Width / 4, native.Height / 4), w.ToGame(new Vector2(native.Width / 2, native.Height / 2)));

            Screen.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
            run.Frames(2);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height, false), (Screen.Width, Screen.Height, Screen.FullScreen));
            Assert.Equal(new Vector2(0, WindowFixture.Height), w.ToGame(Vector2.Zero));

            // F11 and Alt+Return: full screen at the monitor's size and back to the window.
            w.ToggleFullScreen();
            run.Frames(1);
            // The toggle uses the monitor's full size even though the last full-screen mode set
            // above was half of it.
            Assert.Equal((native.Width, native.Height, true), (Screen.Width, Screen.Height, Screen.FullScreen));
            w.ToggleFullScreen();
            run.Frames(1);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        });
    }

    [Fact]
    public void Leaving_full_screen_with_the_key_brings_back_the_window_size_from_before()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", Black);
            var w = window.Window!;
            try
            {
                // The window library takes a frame to tell the new size.
                Screen.SetResolution(1000, 600, false);
                run.Frames(2);
                Assert.Equal((1000, 600), (Screen.Width, Screen.Height));
                w.ToggleFullScreen();
                run.Frames(2);
                Assert.True(Screen.FullScreen);
                w.ToggleFullScreen();
                run.Frames(2);
                Assert.Equal((1000, 600, false), (Screen.Width, Screen.Height, Screen.FullScreen));
            }
            finally
            {
                // The window is shared, so the usual size is put back even after a failure, and
                // the frames that follow let the change arrive before another test measures it.
                Screen.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
                run.Frames(2);
            }
        });
    }

    /// <summary>Shows a texture for a frame and lets go of it; kept out of line so nothing on the caller's stack holds it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void ShowOnceAndDrop(SceneRun run, MeshRenderer quad)
    {
        // The texture is never stored in a local, so the material holds the test's only reference
        // to it, and clearing MainTexture below gives that up.
        quad.SharedMaterial!.MainTexture = new Texture2D(8, 8);
        run.Frames(1);
        quad.SharedMaterial.MainTexture = null;
    }

    [Fact]
    public void The_gpu_copy_of_a_texture_the_game_let_go_is_freed()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", Black);
            var quad = Quad(new Vector3(0, 0, 10), 4, Color.White);
            // Freed is a running count that earlier tests may have raised, so only its growth from
            // here says anything.
            long before = GpuTextureGarbage.Freed;
            ShowOnceAndDrop(run, quad);
            run.Frames(1);
            // The first collection finds the dropped texture, the wait lets finalizers finish, and
            // the second collection reclaims what those finalizers still kept alive.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            // The next texture uploaded makes room first.
            quad.SharedMaterial!.MainTexture = new Texture2D(2, 2);
            run.Frames(1);
            Assert.True(GpuTextureGarbage.Freed > before, "the dropped texture's GPU copy is still held");
        });
    }

    sealed class FocusListener : Behaviour
    {
        /// <summary>
        /// Holds the focus messages in the order they arrive, so a test can check the sequence and
        /// not just the last state.
        /// </summary>
        public readonly List<bool> Heard = [];

        public override void OnApplicationFocus(bool hasFocus) => Heard.Add(hasFocus);
    }

    [Fact]
    public void The_window_tells_the_engine_its_focus_each_frame()
    {
        window.RunScene(output, run =>
        {
            MakeCamera("cam", Black);
            var listener = new GameObject("listener").AddComponent<FocusListener>();
            run.Frames(1);
            // Whether the test window has focus depends on the desktop it runs on, so the real
            // state is read and compared instead of assumed to be true.
            bool focused = Raylib_cs.Raylib.IsWindowFocused();
            Assert.Equal(focused, run.Engine.HasFocus);

            // Whatever the engine was last told, the next frame brings the window's own state.
            run.Engine.SetFocus(!focused);
            run.Frames(1);
            Assert.Equal(focused, run.Engine.HasFocus);
            Assert.Equal([!focused, focused], listener.Heard.TakeLast(2));
        });
    }

    [Fact]
    public void A_camera_that_fails_is_logged_and_the_frame_is_still_shown()
    {
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            // The real backend is wrapped so that decoding any picture throws, which makes the
            // textured quad fail while the rest of the scene draws normally.
            var broken = new ChosenBackend(window.Backend()) { Decoder = _ => throw new InvalidDataException("damaged picture") };
            var run = new SceneRun(window, backend: broken);
            var errors = new List<LogEntry>();
            run.Engine.LogReceived += e =>
            {
                if (e.Level == LogLevel.Exception)
                {
                    errors.Add(e);
                }
            };
            // The masks split the scene: this camera skips layer 4 and the second sees nothing
            // else, so only the second one meets the damaged picture. The second also clears
            // nothing, which lets the green survive in the middle of the shot.
            MakeCamera("first", new Color(0, 1, 0)).CullingMask = ~(1 << 4);
            var second = MakeCamera("second", Black, CameraClearMode.Nothing, depth: 1);
            second.CullingMask = 1 << 4;
            var picture = Quad(new Vector3(0, 0, 10), 4, Color.White, texture: Texture2D.FromFile("broken.png"));
            picture.GameObject.Layer = 4;
            var shot = run.Shoot("failing-camera.png");
            Near(new Color(0, 1, 0), shot.Around(Cx, Cy));

            Assert.Contains(errors, e => e.Message.Contains("damaged picture", StringComparison.Ordinal));
        });
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 0.5f, 0.5f, false)]
    [InlineData(PrimitiveMesh.Quad, 0.5f, 0.5f, false)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f, true)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 1f, false)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 1f, true)]
    public void Built_in_shapes_are_centred_and_sized_like_ours(PrimitiveMesh mesh, float halfWidth, float halfHeight, bool roundEnds)
    {
        window.RunScene(output, run =>
        {
            var cam = MakeCamera("cam", Black);
            cam.Orthographic = true;
            // The view is 4 units high, so one unit is 180 pixels in a window 720 high, and no
            // perspective distorts the outline being measured.
            cam.OrthographicSize = 2;
            var centre = new Vector3(0, 0, 10);
            Quad(centre, 1, Color.White, mesh);
            var shot = run.Shoot($"shape-{mesh}.png");

            Color At(float x, float y)
            {
                var p = cam.WorldToScreenPoint(centre + new Vector3(x, y, 0));
                return shot.Around(p.X, p.Y, 1);
            }

            // Samples at 85% and 115% of each half extent bracket the edge on both sides, so a
            // shape that is off centre or wrongly sized fails. Near the corner, a sphere's point
            // (0.45, 0.475) is 0.65 from the centre, beyond its radius of 0.5, and must be empty.
            foreach (float side in new[] { -1f, 1f })
            {
                Near(Color.White, At(side * halfWidth * 0.85f, 0));
                Near(Black, At(side * halfWidth * 1.15f, 0));
                Near(Color.White, At(0, side * halfHeight * 0.85f));
                Near(Black, At(0, side * halfHeight * 1.15f));

                // Near a corner of the outline: filled for boxes and cylinders, empty where the ends are round.
                Near(roundEnds ? Black : Color.White, At(halfWidth * 0.9f, side * halfHeight * 0.95f));
            }
        });
    }

    [Theory]
    // A cone narrows from a base 1 across at the bottom to its tip at the top; a crystal is widest
    // in the middle and comes to a point at both ends. Points as (x, y, covered).
    [InlineData(PrimitiveMesh.Cone, new[] { 0f, 0.9f, 1, 0.4f, -0.9f, 1, -0.4f, -0.9f, 1, 0.3f, 0.8f, 0, -0.3f, 0.8f, 0, 0f, 1.1f, 0, 0f, -1.1f, 0, 0.6f, -0.9f, 0 })]
    [InlineData(PrimitiveMesh.Crystal, new[] { 0.38f, 0f, 1, -0.38f, 0f, 1, 0f, 0.9f, 1, 0f, -0.9f, 1, 0.3f, 0.8f, 0, -0.3f, -0.8f, 0, 0f, 1.1f, 0, 0.6f, 0f, 0 })]
    public void Cones_and_crystals_stand_two_high_and_one_across_tapering_as_their_shapes_do(PrimitiveMesh mesh, float[] points)
    {
        window.RunScene(output, run =>
        {
            var cam = MakeCamera("cam", Black);
            cam.Orthographic = true;
            cam.OrthographicSize = 2;
            var centre = new Vector3(0, 0, 10);
            Quad(centre, 1, Color.White, mesh);
            var shot = run.Shoot($"shape-{mesh}.png");
            // Each point takes three numbers: x, y and 1 for covered or 0 for empty. A cone's half
            // width at height y is 0.25 × (1 − y): at y = −0.9 that is 0.475, so x = 0.4 is
            // covered, and at y = 0.8 it is 0.05, so x = 0.3 is empty.
            for (int i = 0; i < points.Length; i += 3)
            {
                var p = cam.WorldToScreenPoint(centre + new Vector3(points[i], points[i + 1], 0));
                Near(points[i + 2] == 1 ? Color.White : Black, shot.Around(p.X, p.Y, 1));
            }
        });
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(6, true)]
    public void Anti_aliased_levels_smooth_edges_with_post_effects_on_too(int level, bool smooth)
    {
        if (NoWindow())
        {
            return;
        }

        window.Run(() =>
        {
            // The quality level has to be given when the run is made, so this test builds its own
            // SceneRun.
            var run = new SceneRun(window, quality: level);
            var cam = MakeCamera("cam", Black);

            // Effects that leave the colours alone still take the scene through the off-screen picture.
            var effects = cam.GameObject.AddComponent<PostProcessing>();
            effects.BloomIntensity = 0;
            effects.VignetteIntensity = 0;
            var quad = Quad(new Vector3(0, 0, 10), 5, Color.White);
            // Slanted edges cut through pixels all along their length. Edges in line with the
            // pixel grid would leave hardly any part-covered pixels to count, even with
            // anti-aliasing.
            quad.Transform.EulerAngles = new Vector3(0, 0, 30);
            var shot = run.Shoot($"edges-level{level}.png");
            Assert.False(window.Renderer!.LastFrame.DrawnToWindow);
            Assert.Equal(smooth, window.Renderer.LastFrame.MultisampledPicture);

            // Pixels part-covered by the slanted edges come out grey only with anti-aliasing.
            int grey = 0;
            // The scanned area holds the whole turned quad with black around it. Its outline is
            // roughly 1250 pixels long, so smoothing gives far more than 500 grey pixels, while
            // hard edges give almost none.
            for (int y = 100; y < 620; y++)
            {
                for (int x = 300; x < 980; x++)
                {
                    float b = Picture.Brightness(shot.At(x, y));
                    if (b > 0.15f && b < 0.85f)
                    {
                        grey++;
                    }
                }
            }

            output.WriteLine($"level {level}: {grey} grey pixels");
            if (smooth)
            {
                Assert.True(grey > 500, $"only {grey} edge pixels are blended");
            }
            else
            {
                Assert.True(grey < 50, $"{grey} grey pixels without anti-aliasing");
            }
        });
    }

    [Fact]
    public void A_mirrored_box_shows_its_outside_like_a_plain_one()
    {
        window.RunScene(output, run =>
        {
            var cam = MakeCamera("cam", Black);
            cam.Transform.Position = new Vector3(0, 6, -6);
            cam.Transform.EulerAngles = new Vector3(45, 0, 0);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(60, 20, 0);
            RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
            var material = new Material { Color = new Color(0.8f, 0.6f, 0.4f) };
            // The boxes differ only in position and in the sign of their x scale. A negative scale
            // reverses the winding of the triangles, so without allowing for that, culling would
            // remove the outer faces and show the inside.
            foreach (var (x, sx) in new[] { (-3f, 2f), (3f, -2f) })
            {
                var go = new GameObject("box");
                go.Transform.Position = new Vector3(x, 0, 4);
                go.Transform.LocalScale = new Vector3(sx, 2, 2);
                go.AddComponent<MeshRenderer>().SharedMaterial = material;
            }

            var shot = run.Shoot("mirrored.png");
            // The top and the front are the faces turned to this raised, tilted camera. The boxes
            // are 2 units wide, so centre plus normal is exactly the middle of a face.
            foreach (var face in new[] { new Vector3(0, 1, 0), new Vector3(0, 0, -1) })
            {
                var plain = cam.WorldToScreenPoint(new Vector3(-3, 0, 4) + face);
                var mirrored = cam.WorldToScreenPoint(new Vector3(3, 0, 4) + face);
                // The camera at x = 0 is equally far from both boxes, so the value worked out for
                // the plain box is also asked of the mirrored one, with a slightly wider tolerance
                // for the lit shading.
                var wanted = SceneRun.ExpectedLit(material.Color, face, new Vector3(-3, 0, 4) + face, cam, sun);
                Near(wanted, shot.Around(plain.X, plain.Y), 0.05f);
                Near(wanted, shot.Around(mirrored.X, mirrored.Y), 0.05f);
            }
        });
    }
}
