/*
 * Loads the first level in a test rig at several window sizes and projects its three crown badges
 * to pixels through the main camera. Each size is checked in perspective and then in orthographic
 * projection within the same rig, so the second pass starts from the state the first one left.
 * Screen and the main camera are reached through statics, and the class sits in an xUnit
 * collection, whose tests don't run in parallel with one another.
 */
using System.Numerics;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform.Hosting;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Levels;

/// <summary>The first level's crown badges, measured on screen through the level's own camera.</summary>
[Collection(MenuStatics.Name)]
public class CrownBadgeTests
{
    /// <summary>A badge's screen rectangle in pixels: the corners of its one-unit quad, projected.</summary>
    static (float Left, float Bottom, float Right, float Top) OnScreen(RenderCamera camera, Platform.Scenes.Transform badge)
    {
        // Two opposite corners are enough only while the badge isn't rolled against the screen; a
        // rolled quad would reach beyond them.
        var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) }
            .Select(c => camera.WorldToScreenPoint(Vector3.Transform(c, badge.LocalToWorldMatrix)))
            .ToArray();
        return (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_badges_stay_square_the_same_size_and_inside_the_window_in_both_projections(int width, int height)
    {
        var rig = new GameRig("FirstLight");
        // The size is reported before any frame runs, so the frames that follow already see this
        // window.
        Screen.Report(width, height, false);
        rig.Frames(2);
        var camera = RenderCamera.Main!;
        var sizes = new List<float>();
        foreach (bool orthographic in new[] { false, true })
        {
            camera.Orthographic = orthographic;
            camera.ResetProjectionMatrix();
            // One frame runs after the projection switch, so the level's own code can react before
            // the badges are measured.
            rig.Frames(1);
            for (int i = 1; i <= 3; i++)
            {
                var (left, bottom, right, top) = OnScreen(camera, rig.Object($"CrownIcon{i}").Transform);
                string where = $"badge {i} at {width}x{height}, orthographic {orthographic}";
                Assert.True(left >= 0 && bottom >= 0 && right <= width && top <= height, $"{where}: {left:0},{bottom:0}..{right:0},{top:0}");
                Assert.True(Math.Abs((right - left) - (top - bottom)) < 0.5f, $"{where}: {right - left:0.0} wide, {top - bottom:0.0} tall");
                // Collects six heights, three badges in two projections; at 720 pixels each must
                // be 54, give or take one.
                sizes.Add(top - bottom);
            }
        }

        // 7.5 % of the window's height whatever the projection.
        Assert.All(sizes, s => Assert.Equal(0.075f * height, s, 1f));
        Assert.Empty(rig.Errors);
    }
}
