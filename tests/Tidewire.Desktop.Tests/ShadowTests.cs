using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>The main light's shadows on the ground, read back by pixel from screenshots.</summary>
[Collection(WindowCollection.Name)]
public class ShadowTests(WindowFixture window, ITestOutputHelper output)
{
    static readonly Color Grey = new(0.6f, 0.6f, 0.6f);

    /// <summary>
    /// A grey floor, a post two units tall standing on it and a sun from the -x side, 60° up: the post's
    /// shadow lies on the floor from x = 0.5 to about 1.65. Returns the screen points of a floor point in
    /// that shadow and one on the sunny side, and the colour the sunny one should have.
    /// </summary>
    static (Vector3 InShadow, Vector3 InSun, Color Sunny) Stage(Vector3 post)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearMode.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0);
        cam.Transform.Position = new Vector3(0, 8, -6);
        cam.Transform.EulerAngles = new Vector3(50, 0, 0);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(60, 90, 0);
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var grey = new Material { Color = Grey };
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), grey);
        Box(post + new Vector3(0, 1, 0), new Vector3(1, 2, 1), new Material { Color = new Color(0.9f, 0.5f, 0.2f) });
        var shadowed = post + new Vector3(1.05f, 0, 0);
        var sunny = new Vector3(-1.3f, 0, 0);
        return (cam.WorldToScreenPoint(shadowed), cam.WorldToScreenPoint(sunny), SceneRun.ExpectedLit(Grey, Vector3.UnitY, sunny, cam, sun));
    }

    static void Box(Vector3 centre, Vector3 size, Material material)
    {
        var go = new GameObject("box");
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void From_level_three_up_a_post_shadows_the_floor_beside_it_and_the_sunny_floor_keeps_its_light(int quality)
    {
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            var run = new SceneRun(window, quality);
            var (inShadow, inSun, sunny) = Stage(Vector3.Zero);
            var shot = run.Shoot($"shadow-q{quality}.png", includeUi: false);
            var dark = shot.Around(inShadow.X, inShadow.Y);
            var lit = shot.Around(inSun.X, inSun.Y);

            // Only ambient light in the shadow: 0.6 × 0.2.
            Assert.True(Picture.Brightness(dark) < 0.2f, $"shadowed floor {dark}");
            Assert.True(Picture.Distance(lit, sunny) < 0.04f, $"sunny floor {lit}, wanted {sunny}");
        });
    }

    [Fact]
    public void Below_level_three_nothing_casts_a_shadow()
    {
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            var run = new SceneRun(window, quality: 0);
            var (inShadow, inSun, _) = Stage(Vector3.Zero);
            var shot = run.Shoot("shadow-q0.png", includeUi: false);
            var floor = shot.Around(inShadow.X, inShadow.Y);
            var lit = shot.Around(inSun.X, inSun.Y);
            Assert.True(Picture.Distance(floor, lit) < 0.04f, $"floor beside the post {floor} vs sunny floor {lit}");
        });
    }

    [Fact]
    public void A_caster_out_of_the_camera_s_view_still_shadows_what_the_camera_sees()
    {
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            var run = new SceneRun(window, quality: 3);

            // A plank high above and behind the view, between the sun and the floor in view.
            var (_, inSun, _) = Stage(new Vector3(-40, 0, 0));
            Box(new Vector3(-25, 40, 0), new Vector3(20, 1, 6), new Material { Color = Grey });
            var shot = run.Shoot("shadow-offscreen.png", includeUi: false);
            var floor = shot.Around(inSun.X, inSun.Y);
            Assert.True(Picture.Brightness(floor) < 0.2f, $"floor under the plank's shadow {floor}");

            // The camera drew the floor alone; the light's map held the plank too.
            var stats = window.Renderer!.LastFrame;
            Assert.Equal(1, stats.Instances);
            Assert.True(stats.ShadowCasters >= 2, $"{stats.ShadowCasters} casters");
        });
    }
}
