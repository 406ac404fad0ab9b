/*
 * Renders the demo scene in a real window and checks the picture by its pixels. The scene's camera
 * turns world positions into screen points, the shot is sampled around them, and the colours are
 * compared with the fog, with the light model or with each other. Screen points and shot share
 * pixel coordinates with y growing upwards, which is why the sky is read at y = 715. The
 * renderer's counters for the last frame are checked at the end.
 */
using System.Numerics;
using Tidewire.Platform.Demo;
using Tidewire.Platform.Rendering;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>
/// Sharing the collection keeps xUnit from running this class in parallel with the other classes
/// that belong to it.
/// </summary>
[Collection(WindowCollection.Name)]
public class DemoSceneTests(WindowFixture window, ITestOutputHelper output)
{
    [Fact]
    public void The_demo_shows_sky_fogged_distance_lit_faces_and_left_stays_left()
    {
        window.RunScene(output, run =>
        {
            var demo = DemoScene.Load(run.Engine);
            run.Frames(3);
            var shot = run.Shoot("demo-quality3.png");
            var cam = demo.Camera;
            Assert.Equal(WindowFixture.Width, shot.Width);
            Assert.Equal(WindowFixture.Height, shot.Height);

            // Sky: blue at the top of the picture, well away from the fog colour.
            var top = shot.Around(640, 715);
            Assert.True(top.B > top.R + 0.15f, $"sky top {top}");
            // Without this, a sky cleared to plain fog colour could pass if the fog were blue
            // enough.
            Assert.True(Picture.Distance(top, RenderSettings.FogColor) > 0.15f, $"sky top {top} looks like fog");

            // A box at the far end of the field has melted into the fog.
            var far = demo.Field[^20];
            var farPoint = cam.WorldToScreenPoint(far.Transform.Position);
            // The box must project into the picture, or the colour sampled next would say nothing
            // about it.
            Assert.InRange(farPoint.X, 0, WindowFixture.Width);
            Assert.InRange(farPoint.Y, 0, WindowFixture.Height);
            var farColor = shot.Around(farPoint.X, farPoint.Y);
            Assert.True(Picture.Distance(farColor, RenderSettings.FogColor) < 0.06f, $"far box {farColor} vs fog {RenderSettings.FogColor}");

            // The probe's top and front faces have the colours of the light model.
            var probe = demo.Probe.Transform;
            var topPoint = probe.Position + new Vector3(0, 1.5f, 0);
            var frontPoint = probe.Position + new Vector3(0, 0, -1.5f);
            // Sampled six pixels higher in the picture than the projected centre of the top face.
            var topSeen = shot.Around(cam.WorldToScreenPoint(topPoint).X, cam.WorldToScreenPoint(topPoint).Y + 6);
            var frontSeen = shot.Around(cam.WorldToScreenPoint(frontPoint).X, cam.WorldToScreenPoint(frontPoint).Y);
            // The wanted colour is worked out for the same point, normal, camera and sun, so it
            // follows the scene if those change. The front face looks towards -z, hence the
            // negated axis.
            var topWanted = SceneRun.ExpectedLit(DemoScene.Cream, Vector3.UnitY, topPoint, cam, demo.Sun);
            var frontWanted = SceneRun.ExpectedLit(DemoScene.Cream, -Vector3.UnitZ, frontPoint, cam, demo.Sun);
            output.WriteLine($"top {topSeen} wanted {topWanted}; front {frontSeen} wanted {frontWanted}");
            Assert.True(Picture.Distance(topSeen, topWanted) < 0.05f, $"top face {topSeen}, wanted {topWanted}");
            Assert.True(Picture.Distance(frontSeen, frontWanted) < 0.05f, $"front face {frontSeen}, wanted {frontWanted}");
            // Holds apart from the exact colours: it would catch light that comes from the wrong
            // side even if the tolerances above were loosened.
            Assert.True(Picture.Brightness(topSeen) > Picture.Brightness(frontSeen) + 0.1f, "the sun is above: the top is brighter");

            // World +x is screen right: red marker left of centre, blue right of it.
            var left = cam.WorldToScreenPoint(demo.LeftMarker.Transform.Position);
            var right = cam.WorldToScreenPoint(demo.RightMarker.Transform.Position);
            Assert.True(left.X < 640 && right.X > 640);
            var leftColor = shot.Around(left.X, left.Y);
            var rightColor = shot.Around(right.X, right.Y);
            Assert.True(leftColor.R > leftColor.B + 0.2f, $"left marker {leftColor}");
            Assert.True(rightColor.B > rightColor.R + 0.2f, $"right marker {rightColor}");

            // Thousands of boxes go in a handful of instanced draws.
            var stats = window.Renderer!.LastFrame;
            output.WriteLine($"{stats}");
            // A box is either drawn or culled, so the two counts together must cover the field.
            // The sum may be larger because the probe and markers are in the scene too.
            Assert.True(stats.Instances + stats.Culled >= demo.Field.Count, $"{stats}");
            Assert.True(stats.Culled > 0, $"boxes outside the view are skipped: {stats}");
            Assert.True(stats.DrawCalls < 30, $"{stats}");
            Assert.True(stats.Particles > 0, $"{stats}");
        });
    }
}
