/*
 * Checks practice starts of the first level in the simulator, in two theories. The first lets a
 * run wait at its point without a tap and compares dumped scene values with what the level
 * generator computes for that song time. The second lets autoplay finish from each point at each
 * speed, timing the song in frames and comparing the preferences before and after. Expected values
 * come from Generator and Script, so they move with the level's script.
 */
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;
using static Tidewire.Game.Tests.Practice.FirstLevelPractice;

namespace Tidewire.Game.Tests.Practice;

/// <summary>Practice of the first level from each crown and each section: where it starts, and autoplay winning from there at every speed.</summary>
public sealed class PracticeStartTests
{
    /// <summary>
    /// The start is left out: the theory that uses this expects a point named after a crown or a
    /// section and a percentage of at least 1.
    /// </summary>
    public static TheoryData<string> EveryPoint() => [.. Points];

    /// <summary>
    /// Ten starting places, the start included, at three speeds give 30 cases.
    /// </summary>
    public static TheoryData<string, int> EveryPointAtEverySpeed()
    {
        var data = new TheoryData<string, int>();
        foreach (var point in Points.Prepend("start"))
        {
            foreach (int speed in new[] { 100, 85, 70 })
            {
                data.Add(point, speed);
            }
        }

        return data;
    }

    static float[] Floats(JsonNode? node) => [.. node!.AsArray().Select(v => (float)v!)];

    [Theory]
    [MemberData(nameof(EveryPoint))]
    public void A_practice_run_waits_at_its_point_with_the_levels_place_heading_song_time_percentage_speed_and_mood(string point)
    {
        double t = TimeOf(point);
        var path = Generator.Path;
        if (point.StartsWith("crown", StringComparison.Ordinal))
        {
            // A crown's point is its revive checkpoint: the crown's own beat.
            Assert.Equal(Generator.Beat(Script.Crowns.Order().ElementAt(int.Parse(point[5..], System.Globalization.CultureInfo.InvariantCulture) - 1)), t, 9);
        }
        else
        {
            // A section's point is the corner before its first beat, just past it: the turn there is behind the line.
            double sectionStart = Generator.Beat(Script.Sections.OrderBy(s => s.Beat).ElementAt(int.Parse(point[7..], System.Globalization.CultureInfo.InvariantCulture) - 1).Beat);
            // The point lies 1 ms after a corner, so t - 0.001 must be one of the turn times.
            Assert.Contains(Generator.TurnTimes, turn => Math.Abs(turn - (t - 0.001)) < 1e-9);
            Assert.InRange(t, sectionStart - Generator.Beat(4), sectionStart);
            // No further corner may lie between the point and the section. One exactly on the
            // section's first beat is allowed, hence the small margin.
            Assert.DoesNotContain(Generator.TurnTimes, turn => turn > t && turn < sectionStart - 1e-9);
        }

        // Without autoplay nothing taps, so the line stays at its point for the 0.1 s and the
        // dumps show the starting state.
        var report = Run(point, 100, 0.1, 55, autoplay: false, extra:
        [
            "--dump", "MainLine/Transform/Position", "MainLine/MainLine/NowForward", "MainLine/MainLine/NowPercentage", "MainLine/MainLine/Speed",
            "Song/AudioSource/Time", "Percentage/Text/text", "StartPlatform/Transform/Position", "Main Camera/Camera/BackgroundColor",
        ]);

        Assert.Empty(report.Errors);
        var at = path.PositionAt(t);
        var line = Floats(report.Dumps["MainLine/Transform/Position"]);
        Assert.Equal(at.X, line[0], 3);
        Assert.Equal(at.Z, line[2], 3);
        Assert.Equal(LevelGeometry.LineStartY, line[1], 3);
        var platform = Floats(report.Dumps["StartPlatform/Transform/Position"]);
        Assert.Equal((at.X, at.Z), (platform[0], platform[2]));
        // Index 1 is the Y component, which holds the heading.
        Assert.Equal(path.HeadingAt(t), Floats(report.Dumps["MainLine/MainLine/NowForward"])[1], 3);
        Assert.Equal(t, (float)report.Dumps["Song/AudioSource/Time"]!, 4);
        int percentage = Generator.PercentageAt(t);
        // Neither 0 nor 100 can pass, so a percentage left at its initial zero would be noticed.
        Assert.InRange(percentage, 1, 99);
        Assert.Equal(percentage, (int)report.Dumps["MainLine/MainLine/NowPercentage"]!);
        Assert.Equal(percentage + "%", (string)report.Dumps["Percentage/Text/text"]!);
        Assert.Equal(path.SpeedAt(t), (float)report.Dumps["MainLine/MainLine/Speed"]!, 4);

        // The background of the latest section before the point that sets one, at once: its trigger lies behind the line.
        var background = Color.FromHex(Script.Sections.Where(s => Generator.Beat(s.Beat) <= t && s.Background is not null).OrderBy(s => s.Beat).Last().Background!);
        var shown = Floats(report.Dumps["Main Camera/Camera/BackgroundColor"]);
        // Only the first three components are compared, each within 0.002.
        Assert.Equal([background.R, background.G, background.B], shown[..3], new FloatNear(0.002f));
    }

    [Theory]
    [MemberData(nameof(EveryPointAtEverySpeed))]
    public void Autoplay_wins_from_every_point_at_every_speed_in_step_with_the_slowed_song_and_stores_nothing(string point, int speed)
    {
        string prefs = SeededPrefs(out var seeded);
        double tempo = speed / 100.0;
        double from = point == "start" ? 0 : TimeOf(point);
        const double Fps = 55;
        // The ??= in the callback keeps the first frame that meets each condition; later frames do
        // not overwrite it.
        int? songStart = null;
        int? songAtFinish = null;
        // A slower song needs longer for the same passage, so the remaining song time is divided
        // by the tempo. With 35 s left at speed 70 that is 50 s, plus 6 s of margin.
        var report = Run(point, speed, ((Generator.FinishTime - from) / tempo) + 6, Fps, prefs, beforeFrame: (_, frame) =>
        {
            var song = GameObject.Find("Song")?.GetComponent<Platform.Audio.AudioSource>();
            // The callback also runs in frames where the Song object may not exist; those are
            // skipped.
            if (song is null)
            {
                return;
            }

            songStart ??= song.IsPlaying ? frame : null;
            songAtFinish ??= song.TimeAsDouble >= Generator.FinishTime ? frame : null;
        });

        var line = report.Line!;
        Assert.Empty(report.Errors);
        Assert.True((bool)line["won"]!, $"lost from {point} at {speed} %: {line.ToJsonString()}");
        Assert.Equal(0, (int)line["deaths"]!);
        Assert.Equal(100, (int)line["percentage"]!);

        // The song plays the passage in 1 / tempo of its written time, and the level keeps to it.
        Assert.NotNull(songStart);
        Assert.NotNull(songAtFinish);
        // Frames turned into seconds must match the stretched passage: 35 s at 0.7 should take 50
        // s, or 2750 frames at 55 fps. Start and finish are seen only at whole frames, so 2.5
        // frames of difference are allowed.
        Assert.Equal((Generator.FinishTime - from) / tempo, (songAtFinish!.Value - songStart!.Value) / Fps, 2.5 / Fps);

        // Nothing stored: the preferences are exactly those the run started with.
        Assert.Equal(seeded.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"), report.Prefs.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, and no hash of
        /// the value itself could promise that, so it is constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
