using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels;

/// <summary>What the first level shows of its crowns and of the run's end: badges in the corner, the result panel's bar and crowns.</summary>
public sealed class FirstLevelMarksTests
{
    /// <summary>An autoplayed run on a 4:3 screen of 800 × 600, watched frame by frame.</summary>
    static void WatchAutoplay(Action<Engine, int> watch)
    {
        var options = SimulateOptions.Parse(["FirstLight", "--seconds", "79", "--fps", "30", "--autoplay"]);
        var report = new Simulator(options)
        {
            BeforeFrame = (engine, frame) =>
            {
                Screen.Report(800, 600, false);
                watch(engine, frame);
            },
        }.Run();
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void The_result_bar_fills_from_empty_to_the_run_s_percentage_and_the_won_crowns_turn_gold()
    {
        var fills = new List<float>();
        Image[]? marks = null;
        WatchAutoplay((engine, frame) =>
        {
            if (GameObject.Find("ProgressFill") is { } fill && fill.ActiveInHierarchy)
            {
                fills.Add(fill.GetComponent<Image>()!.FillAmount);
                marks ??= [.. Enumerable.Range(1, 3).Select(i => GameObject.Find($"CrownMark{i}")!.GetComponent<Image>()!)];
            }
        });

        Assert.True(fills.Count > 60, $"the result panel was up for {fills.Count} frames");
        Assert.True(fills[0] < 0.05f, $"the bar started at {fills[0]}");
        Assert.Contains(fills, f => f is > 0.3f and < 0.9f);
        Assert.Equal(1f, fills[^1], 3);
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second >= p.First), "the bar went back");

        // The marks are crown pictures, gold and fully shown after their 3 s fade.
        Assert.NotNull(marks);
        foreach (var mark in marks)
        {
            Assert.NotNull(mark.Sprite);
            Assert.Equal(1f, mark.Color.A, 2);
            Assert.True(mark.Color.R > 0.9f && mark.Color.B < 0.5f, $"mark colour {mark.Color}");
        }
    }

    [Fact]
    public void The_crown_badges_stay_round_inside_the_view_and_light_up_as_crowns_are_picked()
    {
        var lit = new int[4];
        WatchAutoplay((engine, frame) =>
        {
            var camera = Tidewire.Platform.Rendering.Camera.Main;
            if (camera is null || frame % 30 != 0)
            {
                return;
            }

            for (int i = 1; i <= 3; i++)
            {
                var badge = GameObject.Find($"CrownIcon{i}")!;
                var renderer = badge.GetComponent<MeshRenderer>()!;
                Assert.Equal(PrimitiveMesh.Quad, renderer.Mesh);
                var t = badge.Transform;
                Assert.Equal(t.LossyScale.X, t.LossyScale.Y, 4);

                // All four corners on screen, right of the middle and in the top tenth of the picture.
                for (int corner = 0; corner < 4; corner++)
                {
                    var offset = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, 0f);
                    var v = camera.WorldToViewportPoint(Vector3.Transform(offset, t.LocalToWorldMatrix));
                    Assert.InRange(v.X, 0.5f, 1f);
                    Assert.InRange(v.Y, 0.85f, 1f);
                }

                if (renderer.Material.Color.A > 0.99f)
                {
                    lit[i]++;
                }
            }
        });

        // Each badge ends lit, the first one longest.
        Assert.True(lit[1] > lit[2] && lit[2] > lit[3] && lit[3] > 0, $"lit for {lit[1]}, {lit[2]}, {lit[3]} samples");
    }
}
