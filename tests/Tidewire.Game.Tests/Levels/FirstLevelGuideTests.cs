/*
 * Checks the guide generated for the first level twice over: as scene data, and in a simulated
 * run. The layout and wiring tests read one generated level, shared through a lazy field, and the
 * layout test pairs its tagged nodes with the turns of its path by index. The played test steers a
 * simulator from a before-frame callback, in which a scripted player taps the turns, misses one on
 * purpose and then accepts the revive offer. Snapshots taken in the callback go into locals and
 * are asserted once the run has ended.
 */
using System.Numerics;
using Tidewire.Game.Guide;
using Tidewire.Game.Level;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Levels;

/// <summary>The guide baked into the first level: where its marks lie, and how they behave in a played run.</summary>
public sealed class FirstLevelGuideTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Generation runs once, on first use, and the tests share its result, so a test must not
    /// change the scene or the path it reads.
    /// </summary>
    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    static LevelGenerator Generator => Level.Value.Generator;

    /// <summary>
    /// The first run is dropped because it begins at the start of the path, not at a turn, and so
    /// are runs that start at or after the finish. Four runs with the last one starting at the
    /// finish give two turns.
    /// </summary>
    static List<Vector3> Turns => [.. Generator.Path.Runs.Skip(1).Where(r => r.StartTime < Generator.FinishTime).Select(r => r.Start)];

    static ObjectNode GuideRoot => Level.Value.Scene.Objects.Single(o => o.Name == "Guide");

    /// <summary>
    /// Keeps the order of the children, which the layout test needs when it matches the node at
    /// index i to turn i.
    /// </summary>
    static List<ObjectNode> Tagged(string tag) => [.. GuideRoot.Children!.Where(c => c.Tag == tag)];

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void One_mark_lies_on_each_turn_just_above_the_floor_and_segments_join_the_turns()
    {
        var turns = Turns;
        var marks = Tagged("ydx");
        Assert.Equal(turns.Count, marks.Count);
        for (int i = 0; i < turns.Count; i++)
        {
            var at = marks[i].Position!.Value;
            Assert.True(Flat(at, turns[i]) <= 0.05f, $"mark {i + 1} lies {Flat(at, turns[i]):0.000} from its turn at ({turns[i].X:0.00}, {turns[i].Z:0.00})");
            Assert.Equal(LevelGeometry.LineY - 0.498f, at.Y, 3);
            Assert.Equal(90f, marks[i].Rotation!.Value.X, 3);
        }

        var segments = Tagged("ydl");
        Assert.Equal(turns.Count, segments.Count);
        // Segment i is expected between turns i - 1 and i, so the loop starts at 1; segment 0 has
        // no earlier turn in the list and only counts towards the total.
        for (int i = 1; i < turns.Count; i++)
        {
            float d = Vector3.Distance(turns[i - 1], turns[i]);
            var s = segments[i];
            Assert.True(Flat(s.Position!.Value, (turns[i - 1] + turns[i]) / 2f) <= 0.05f, $"segment {i + 1} is off the middle of its turns");
            // Turns 3 or more apart leave 2.5 of their distance uncovered, closer ones get a fixed
            // 0.5, and the two rules meet at 3. A distance of 4 gives a length of 1.5 and a
            // distance of 2 gives 0.5, each within 0.05.
            Assert.InRange(s.Scale!.Value.Y, (d >= 3f ? d - 2.5f : 0.5f) - 0.05f, (d >= 3f ? d - 2.5f : 0.5f) + 0.05f);
        }
    }

    [Fact]
    public void The_line_offers_the_guide_the_crowns_reset_it_and_the_waiting_level_shows_its_button()
    {
        var objects = Level.Value.Scene.Objects;
        var line = objects.Single(o => o.Id == "line").Components!.Single(c => c.Type == "MainLine");
        Assert.True(line.Fields!["have"]!.GetValue<bool>());
        Assert.Equal("guide", (string?)line.Fields!["_Guide"]!["ref"]);
        // A missing Active counts as active here, so the scene data has to switch the guide off
        // explicitly.
        Assert.False(GuideRoot.Active ?? true);
        Assert.Contains(GuideRoot.Children!, c => c.Components?.Any(k => k.Type == nameof(guideTrigger)) == true);
        var button = objects.Single(o => o.Id == "loader").Components!.Single(c => c.Type == nameof(AddButton));
        Assert.Equal("guide", (string?)button.Fields!["Obj"]!["ref"]);
    }

    /// <summary>A preference file holding the guide switched off.</summary>
    static string GuideOffPrefs()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("GuideLine", 0);
        string path = Path.Combine(Path.GetTempPath(), $"tidewire-guide-off-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, store.ToJson());
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Played_by_hand_taps_open_the_marks_segments_vanish_behind_the_line_and_a_revive_brings_them_all_back(bool switchedOnInTheLevel)
    {
        double crown2 = Generator.Beat(Level.Value.Script.Crowns[1]);
        // Counts the turns up to the second crown's time and goes two further, so the miss comes
        // after that crown and the revive can return to it. With 20 such turns skip is 22: turns 0
        // to 21 are tapped, and the checks at the end expect 22 opened marks.
        int skip = Generator.Path.Runs.Skip(1).TakeWhile(r => r.StartTime <= crown2).Count() + 2;
        var player = new LevelPlayer(Generator, _ => 0) { Skip = { skip } };
        int offerSeen = -1;
        (int Fired, int Hidden, int SegmentsHidden, bool AheadShown)? atDeath = null;
        (int Fired, int Hidden, int SegmentsHidden)? afterRevive = null;
        // A new player has the guide on from the start; a player who had switched it off switches it on
        // with the level's own button before the first tap.
        string? prefs = switchedOnInTheLevel ? GuideOffPrefs() : null;
        var options = SimulateOptions.Parse(prefs is null
            ? ["FirstLight", "--seconds", "60", "--fps", "60"]
            : ["FirstLight", "--seconds", "60", "--fps", "60", "--prefs", prefs]);
        bool shownAtStart = false;
        var report = new Simulator(options)
        {
            BeforeFrame = (engine, frame) =>
            {
                if (frame == 2)
                {
                    shownAtStart = GameObject.Find("MainLine")!.GetComponent<MainLine>()!._Guide!.ActiveSelf;
                }

                if (frame == 3 && switchedOnInTheLevel)
                {
                    // The return that follows keeps the scripted player out of this frame, so the
                    // tap on the button is the only one made in it.
                    player.TapOn(engine, "GuideLineBt");
                    return;
                }

                if (frame is 6 or 72)
                {
                    player.Tap(engine);
                    return;
                }

                var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
                var marks = line._Guide!.GetComponentsInChildren<Yindaoxian>(includeInactive: true);
                var segments = line._Guide.GetComponentsInChildren<GuideLine>(includeInactive: true);
                static bool Shown(Component c) => c.GetComponent<MeshRenderer>()!.Enabled;
                if (line.ContinueTab!.ActiveSelf && offerSeen < 0)
                {
                    offerSeen = frame;
                    player.Paused = true;
                    // Taken once, in the first frame with the offer up and before Continue can
                    // reset anything. The last value passes over skip + 2 segments, those behind
                    // the line and those right around it, and asks that the rest still show.
                    atDeath = (marks.Count(m => m.Used), marks.Count(m => !Shown(m)), segments.Count(s => !Shown(s)), segments.Skip(skip + 2).All(Shown));
                }

                if (offerSeen > 0 && frame == offerSeen + 90)
                {
                    player.TapOn(engine, "Continue");
                }

                // Thirty frames after the tap on Continue, half a second at 60 fps, the reset must
                // have taken effect.
                if (offerSeen > 0 && frame == offerSeen + 120)
                {
                    afterRevive = (marks.Count(m => m.Used), marks.Count(m => !Shown(m)), segments.Count(s => !Shown(s)));
                }

                player.BeforeFrame(engine);
            },
        }.Run();

        if (prefs is not null)
        {
            File.Delete(prefs);
        }

        Assert.Empty(report.Errors);
        Assert.Equal(!switchedOnInTheLevel, shownAtStart);
        Assert.Equal(1, (int)report.Prefs["GuideLine"]!);
        Assert.NotNull(atDeath);
        // Every turn tapped so far opened its mark; the missed one did not.
        Assert.Equal(skip, atDeath.Value.Fired);
        Assert.Equal(skip, atDeath.Value.Hidden);
        Assert.InRange(atDeath.Value.SegmentsHidden, skip, skip + 1);
        Assert.True(atDeath.Value.AheadShown, "segments ahead of the line vanished");
        // Every mark ready again; every segment back but the one the revived line stands on.
        Assert.NotNull(afterRevive);
        Assert.Equal(0, afterRevive.Value.Fired);
        Assert.Equal(0, afterRevive.Value.Hidden);
        Assert.InRange(afterRevive.Value.SegmentsHidden, 0, 1);
    }
}
