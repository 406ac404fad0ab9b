/*
 * Plays the first level in the simulator and compares the lyrics on screen with the song's own
 * time. A temporary preference file sets the lyrics switch and the language; Run plays the level
 * with it, records one snapshot per frame and deletes the file, and the tests then filter the
 * snapshots by song time. Without a drive callback the level plays itself, while the revive test
 * passes one that misses a turn and accepts the offer. The last test goes through the shared beat
 * runs instead and compares the two clocks directly at several delays and frame rates.
 */
using System.Globalization;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels;

/// <summary>The first level's lyric lines as a player sees them: in the chosen language, with the song, and after a revive.</summary>
public sealed class FirstLevelLyricsTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    static readonly Lazy<Song> SongFile = new(() => Song.LoadFile(Path.Combine(Content, "songs", "first-light.song.json")));

    /// <summary>What the screen showed at one frame: the song time and the lyric line up, if any, with its text.</summary>
    sealed record Seen(double SongTime, string? Line, string? Text, bool RootShown, float TimelineTime);

    /// <summary>
    /// A null lrc leaves the Lrc key out altogether, which stands for a player who never chose and
    /// is not the same as a stored 0. Each file serves a single run, since Run deletes it.
    /// </summary>
    static string Prefs(int? lrc, string language)
    {
        string file = Path.Combine(Path.GetTempPath(), $"lyrics-prefs-{Guid.NewGuid():N}.json");
        string ints = lrc is { } v ? $"\"Lrc\": {v}" : "";
        File.WriteAllText(file, $$"""{ "ints": { {{ints}} }, "strings": { "LanguageKey": "{{language}}" } }""");
        return file;
    }

    /// <summary>The lyrics' root, found under its canvas also while it is hidden.</summary>
    static GameObject Root() => GameObject.Find("LyricsCanvas")!.Transform.Find("Lrc")!.GameObject;

    static Seen Look(MainLine line)
    {
        var root = Root();
        var timeline = root.GetComponent<TimelinePlayer>()!;
        // If two lines were active at once the later child would be reported; with none active,
        // both the line and its text are null.
        var up = root.Transform.Children.Select(c => c.GameObject).LastOrDefault(g => g.ActiveSelf);

        string? text = up?.Transform.Find("Words")?.GetComponent<Text>()?.text;
        return new Seen(line.start_audio!.Time, up?.Name, text, root.ActiveInHierarchy, timeline.Time);
    }

    static (SimulationReport Report, List<Seen> Frames) Run(string prefs, Action<Engine, MainLine, int>? drive = null, double seconds = 82)
    {
        var frames = new List<Seen>();
        string[] args = ["FirstLight", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--prefs", prefs];
        // Autoplay is added only when there is no drive; a test that passes one has to do the
        // tapping itself.
        var options = SimulateOptions.Parse(drive is null ? [.. args, "--autoplay"] : args);
        SimulationReport report;
        try
        {
            report = new Simulator(options)
            {
                BeforeFrame = (engine, frame) =>
                {
                    // Frames without a line are not recorded, so an index into the list is not a
                    // frame number.
                    if (GameObject.Find("MainLine")?.GetComponent<MainLine>() is not { } line)
                    {
                        return;
                    }

                    // A return inside drive ends only the callback, so the frame is still recorded
                    // after it.
                    drive?.Invoke(engine, line, frame);
                    frames.Add(Look(line));
                },
            }.Run();
        }
        finally
        {
            File.Delete(prefs);
        }

        return (report, frames);
    }

    /// <summary>The frames well inside lyric line <paramref name="index"/> (a quarter of its length from each end).</summary>
    static List<Seen> Inside(List<Seen> frames, int index)
    {
        var l = SongFile.Value.Lyrics[index];
        // A line from 10 s to 14 s has a margin of 1 s, so only frames strictly between 11 s and
        // 13 s remain, clear of the moments when the line comes and goes.
        double margin = (l.End - l.Start) / 4;
        return [.. frames.Where(f => f.SongTime > l.Start + margin && f.SongTime < l.End - margin)];
    }

    [Theory]
    [InlineData("English", "A thread of light on the water")]
    [InlineData("Chinese (Simplified)", "水面上一缕微光")]
    [InlineData("Chinese (Traditional)", "水面上一縷微光")]
    public void With_lyrics_on_each_line_shows_in_the_chosen_language_while_the_song_is_inside_it(string language, string second)
    {
        var (report, frames) = Run(Prefs(1, language));
        Assert.Empty(report.Errors);
        var inside = Inside(frames, 1);
        // Assert.All passes on an empty list, so without this check a run that never reached the
        // line would pass.
        Assert.NotEmpty(inside);
        Assert.All(inside, f => Assert.Equal(("Line2", second), (f.Line, f.Text)));

        // Between two lines nothing is up, and every line of the track came up in turn.
        var lyrics = SongFile.Value.Lyrics;
        Assert.All(frames.Where(f => f.SongTime > lyrics[0].End + 0.1 && f.SongTime < lyrics[1].Start - 0.1), f => Assert.Null(f.Line));
        // Distinct yields each name where it first appears, so this fails on a line that is
        // missing as well as on one that comes out of turn.
        Assert.Equal(Enumerable.Range(1, lyrics.Count).Select(i => $"Line{i}"), frames.Select(f => f.Line).OfType<string>().Distinct());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(null)]
    public void With_lyrics_off_or_never_chosen_no_line_shows(int? lrc)
    {
        var (_, frames) = Run(Prefs(lrc, "English"), seconds: 15);
        Assert.All(frames.Skip(2), f => Assert.False(f.RootShown));
    }

    [Fact]
    public void A_death_freezes_the_lyrics_and_a_revive_at_a_crown_puts_them_back_in_time_with_the_song()
    {
        var gen = Level.Value.Generator;
        double crown2 = gen.Beat(Level.Value.Script.Crowns[1]);
        // The missed turn lies past the second crown, so the death leaves that crown to revive at.
        int skip = gen.Path.Runs.Skip(1).TakeWhile(r => r.StartTime <= crown2).Count() + 2;
        var player = new LevelPlayer(gen, _ => 0) { Skip = { skip } };
        int offerSeen = -1;
        float frozenAt = -1;
        float stillAt = -1;
        bool revived = false;
        var (report, frames) = Run(Prefs(1, "English"), (engine, line, frame) =>
        {
            if (frame is 6 or 72)
            {
                player.Tap(engine);
                return;
            }

            if (line.ContinueTab!.ActiveSelf && offerSeen < 0)
            {
                // The later steps count from this frame: the second reading at +80, Continue at
                // +90 and the restart at +150. The reading has to come before Continue, or it
                // would no longer show a frozen timeline.
                offerSeen = engine.Clock.FrameCount;
                frozenAt = Root().GetComponent<TimelinePlayer>()!.Time;
                player.Paused = true;
            }

            if (offerSeen > 0 && engine.Clock.FrameCount == offerSeen + 80)
            {
                stillAt = Root().GetComponent<TimelinePlayer>()!.Time;
            }

            if (offerSeen > 0 && engine.Clock.FrameCount == offerSeen + 90)
            {
                player.TapOn(engine, "Continue");
            }

            if (offerSeen > 0 && !revived && engine.Clock.FrameCount == offerSeen + 150)
            {
                revived = true;
                // The skipped turn lies ahead again after the revive, so it must be cleared or the
                // player would miss it a second time and the run could not be won.
                player.Skip.Clear();
                player.ResumeAt(crown2);
                player.Paused = false;
                player.Tap(engine);
            }

            player.BeforeFrame(engine);
        });

        Assert.True(revived, "the revive offer never showed");
        Assert.Equal(1, (int)report.Line!["revives"]!);
        Assert.True((bool)report.Line!["won"]!);
        // This also rules out the -1 both readings start from, which would let the equality below
        // hold with no reading taken.
        Assert.True(frozenAt > crown2, $"the lyrics froze at {frozenAt} s, before the crown at {crown2} s");

        // More than a second after the death the lyrics have not moved on.
        Assert.Equal(frozenAt, stillAt);

        // After the revive the timeline keeps to the song again: the break's line shows inside its beats.
        var after = frames.SkipWhile(f => f.SongTime < frozenAt).SkipWhile(f => f.SongTime > crown2 + 0.5).ToList();
        // The frames in after begin once the song has jumped back. With a death at 40 s and the
        // crown at 36 s, those before 40 s go first, then those above 36.5 s, so nothing seen
        // before the death can satisfy these checks.
        var inside = Inside(after, 7);
        Assert.NotEmpty(inside);
        Assert.All(inside, f => Assert.Equal("Line8", f.Line));
        Assert.All(inside, f => Assert.InRange(f.TimelineTime - f.SongTime, -0.1, 0.1));
    }

    [Theory]
    [InlineData(-0.3, 25)]
    [InlineData(-0.3, 60)]
    [InlineData(-0.02, 144)]
    [InlineData(0, 25)]
    [InlineData(0.3, 60)]
    public void The_lyrics_keep_the_song_s_clock_at_any_delay_before_and_after_a_revive(double delay, double fps)
    {
        var level = Shipped.ShippedLevel.Of("FirstLight");
        var seen = new List<(double Song, double Lyrics, bool Revived)>();
        var run = Shipped.BeatRuns.Play(level, delay, fps, reviveAtCrown: 1, watch: _ =>
        {
            // Each frame as the last one left it: the song's time then and the lyric timeline's.
            var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
            // The clocks are compared only while the line runs and the song plays; frames before
            // the start or after a death are left out.
            if (line.start && line.isAlive && line.start_audio!.IsPlaying)
            {
                // Revived comes from the used flag of the second crown, and the first sample is
                // false whatever that flag says.
                seen.Add((line.start_audio.TimeAsDouble, Root().GetComponent<TimelinePlayer>()!.Time, seen.Count > 0 && line.Crown2 is not null && line.Crown2.GetComponent<pick_crown>()!.used));
            }
        });

        Assert.True(run.Won, run.ToString());
        // Both kinds of sample must be present, or the worst gap below would speak for only one
        // side of the revive.
        Assert.Contains(seen, f => f.Revived);
        Assert.Contains(seen, f => !f.Revived);
        // The largest gap in either direction stands for the whole run: lyrics at 12.002 s against
        // a song at 12.000 s would fail the limit of one millisecond.
        var worst = seen.MaxBy(f => Math.Abs(f.Lyrics - f.Song));
        Assert.True(Math.Abs(worst.Lyrics - worst.Song) < 1e-3, $"the lyrics were at {worst.Lyrics:0.000} s with the song at {worst.Song:0.000} s (revived: {worst.Revived})");
    }
}
