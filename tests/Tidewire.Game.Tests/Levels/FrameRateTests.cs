using System.Numerics;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels;

/// <summary>
/// The first level gives the same run at any frame rate: the same taps land the same corners
/// and the same result, by hand and by autoplay, with even and with uneven frames.
/// </summary>
public sealed class FrameRateTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    static IReadOnlyList<double> Taps => Level.Value.Generator.TurnTimes;

    // Taps exactly on the beat at a high frame rate: what every other rate is held to.
    static readonly Lazy<TimedRun> Reference = new(() => TimedRun.Play(Content, () => 1.0 / 1000, Taps));

    public static TheoryData<double> Rates => [20, 25, 30, 50, 55, 60, 144, 240];

    [Theory]
    [MemberData(nameof(Rates))]
    public void Taps_on_the_beat_give_the_same_corners_and_result_at_any_frame_rate(double fps)
    {
        var run = TimedRun.Play(Content, () => 1.0 / fps, Taps);
        var reference = Reference.Value;
        Assert.Empty(run.Errors);
        Assert.True(reference.Won, $"reference: {reference}");
        AssertSameRun(reference, run, $"{fps} fps");
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void Autoplay_wins_with_every_diamond_and_crown_at_any_frame_rate(double fps)
    {
        var run = TimedRun.Play(Content, () => 1.0 / fps, null);
        Assert.Empty(run.Errors);
        Assert.True(run.Won, $"{fps} fps: {run}");
        Assert.Equal(100, run.Percentage);
        Assert.Equal(10, run.Diamonds);
        Assert.Equal(3, run.Crowns);
        AssertSameCorners(Reference.Value.Corners, run.Corners, $"autoplay at {fps} fps");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Uneven_frames_of_4_to_50_ms_win_with_the_same_corners(int seed, bool autoplay)
    {
        var random = new Random(seed);
        var run = TimedRun.Play(Content, () => 0.004 + (random.NextDouble() * 0.046), autoplay ? null : Taps);
        Assert.Empty(run.Errors);
        AssertSameRun(Reference.Value, run, $"uneven frames, seed {seed}");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Slow_frames_among_quick_ones_keep_the_trail_whole_and_win_with_every_crown(int seed)
    {
        // A loaded machine: mostly 16 ms frames, one in ten takes 100 to 300 ms. Such a frame used to
        // carry the line into the side of the next track piece at a corner and pin it there, so it
        // fell off, leaving a row of separate cubes.
        var random = new Random(seed);
        var run = TimedRun.Play(Content, () => random.NextDouble() < 0.1 ? 0.1 + (random.NextDouble() * 0.2) : 0.016, null);
        Assert.Empty(run.Errors);
        Assert.True(run.Won, $"seed {seed}: {run}");
        Assert.Equal((10, 3), (run.Diamonds, run.Crowns));
        AssertSameCorners(Reference.Value.Corners, run.Corners, $"slow frames, seed {seed}");

        // On the track (not the start platform) the trail breaks only where the line jumps the hole.
        var onTrack = run.Trail.Where(p => p.Rear.Y < -0.45f).ToList();
        var breaks = onTrack.Zip(onTrack.Skip(1), (a, b) => Vector3.Distance(a.Front, b.Rear)).Where(gap => gap > 1.2f).ToList();
        Assert.Single(breaks);
        Assert.InRange(breaks[0], 4f, 9f);
    }

    static void AssertSameRun(TimedRun expected, TimedRun actual, string what)
    {
        Assert.True(actual.Won, $"{what}: {actual}");
        Assert.Equal((expected.Percentage, expected.Diamonds, expected.Crowns), (actual.Percentage, actual.Diamonds, actual.Crowns));
        AssertSameCorners(expected.Corners, actual.Corners, what);
    }

    static void AssertSameCorners(List<Vector3> expected, List<Vector3> actual, string what)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            float off = Vector3.Distance(expected[i], actual[i]);
            Assert.True(off <= 0.01f, $"{what}: corner {i} is {off:0.000} units from {expected[i]} (at {actual[i]})");
        }
    }
}
