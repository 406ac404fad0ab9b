/*
 * Feeds small JSON level scripts and a fixed song through LevelScript.Parse and LevelGenerator,
 * then inspects the resulting scene document or the problems listed in the exception. The script
 * and song templates are shared, and a test splices in only the fields it is about. Scene objects
 * form a tree whose components hold raw JSON fields and point to each other by id, so helpers
 * flatten the tree and convert the values. At 120 bpm seconds are beats divided by two, which is
 * where the expected times come from.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.LevelGen;

/// <summary>What the generator makes of a script's mood, scenery, visualiser and lyric fields.</summary>
public sealed class MoodScriptTests
{
    /// <summary>120 bpm: a beat is half a second. Twelve bars of 4/4, two lyric lines.</summary>
    const string SongJson = """
        { "bpm": 120, "bars": 12, "tracks": [ { "name": "kick", "pattern": "x..." } ],
          "lyrics": [ { "beat": 4, "until": 8, "en": "Morning", "zh-Hans": "早晨" },
                      { "beat": 10, "until": 14, "zh-Hant": "晨光" } ] }
        """;

    /// <summary>A short zigzag with its extras spliced in at the end.</summary>
    static string Script(string extra) => $$"""
        { "levelId": "Mood", "song": "songs/mood.song.json", "endBeat": 40,
          "turns": [4, 8, 12, 16, 20, 24, 28, 32], "crowns": [10]{{(extra.Length > 0 ? ", " + extra : "")}} }
        """;

    /// <summary>
    /// Parses both texts before building the generator, so faults that need no tempo are thrown
    /// here already. Tests keep the generator itself when they need its Path to work out expected
    /// positions.
    /// </summary>
    static LevelGenerator Generator(string extra) =>
        new(LevelScript.Parse(Script(extra), "mood.level.json"), Song.Parse(SongJson, "mood.song.json"));

    /// <summary>
    /// Shortcut for tests that look only at the finished document.
    /// </summary>
    static SceneDocument Make(string extra) => Generator(extra).Generate();

    static IEnumerable<ObjectNode> All(SceneDocument doc) => doc.Objects.SelectMany(Walk);

    /// <summary>
    /// Yields an object before its descendants, depth first. A missing Children list counts as
    /// empty, so A with child B, which has child C, gives A, B, C.
    /// </summary>
    static IEnumerable<ObjectNode> Walk(ObjectNode o) => (o.Children ?? []).SelectMany(Walk).Prepend(o);

    /// <summary>
    /// Pairs a component with the object that carries it, including objects that are switched off.
    /// Missing fields become an empty object, so a lookup yields null and does not throw. Two
    /// components of the type on one object give two pairs.
    /// </summary>
    static IEnumerable<(ObjectNode Object, JsonObject Fields)> Components(SceneDocument doc, string type) =>
        All(doc).SelectMany(o => (o.Components ?? []).Where(c => c.Type == type).Select(c => (o, c.Fields ?? [])));

    /// <summary>
    /// Also checks the number: none or more than one component of the type fails the test.
    /// </summary>
    static (ObjectNode Object, JsonObject Fields) Single(SceneDocument doc, string type) => Assert.Single(Components(doc, type));

    /// <summary>
    /// A missing field makes the conversion throw, so it cannot pass unnoticed as 0.
    /// </summary>
    static float F(JsonNode? n) => (float)n!;

    static Vector3 V(JsonNode? n) => new(F(n![0]), F(n[1]), F(n[2]));

    /// <summary>
    /// Reads four entries, so a colour written without its alpha fails here.
    /// </summary>
    static Color C(JsonNode? n) => new(F(n![0]), F(n[1]), F(n[2]), F(n[3]));

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds up the differences of red, green and blue; alpha is not compared.
    /// </summary>
    static void Near(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_section_s_mood_is_one_trigger_where_the_line_enters_it_and_the_first_mood_is_the_scene_s_start()
    {
        // The section at beat 0 sets up the scene's starting values and the one at beat 12 becomes
        // a change on the way. Differing colours in the fields show up any mix-up between them.
        var gen = Generator("""
            "sections": [
              { "beat": 0, "fog": "#102030", "light": "#405060", "background": "#708090", "sceneryColor": "#A0B0C0" },
              { "beat": 12, "fog": "#FF0000", "light": "#00FF00", "background": "#0000FF", "sceneryColor": "#FFFF00", "moodSeconds": 2 } ]
            """);
        var doc = gen.Generate();

        // The scene settings keep the fog as a hex string, while component colours are arrays of
        // numbers.
        Assert.Equal("#102030", (string)doc.Settings!["FogColor"]!);
        var camera = All(doc).Single(o => o.Id == "camera");
        var cam = camera.Components!.Single(c => c.Type == "Camera").Fields!;
        Assert.Equal("SolidColor", (string)cam["ClearFlags"]!);
        Near(Color.FromHex("#708090"), C(cam["BackgroundColor"]));
        Assert.Equal(0f, F(camera.Components!.Single(c => c.Type == "FollowCamera").Fields!["lerpSpeed"]));
        var controller = Single(doc, "FogController");
        // Checked by reference: the controller has to sit on the camera object itself, not on
        // another one like it.
        Assert.Same(camera, controller.Object);
        Assert.True((bool)controller.Fields["LightColor"]!);
        Near(Color.FromHex("#405060"), C(Single(doc, "Light").Fields["Color"]));

        // The change: fog and light eased at a rate that settles them in the section's seconds.
        var (trigger, fog) = Single(doc, "FogTrigger");
        Near(Color.FromHex("#FF0000"), C(fog["color"]));
        Near(Color.FromHex("#00FF00"), C(fog["LightColor"]));
        Assert.True((bool)fog["Light"]!);
        // moodSeconds goes through unchanged as seconds, for the fog here and for the background
        // below; it is not converted from beats.
        Assert.Equal(2f, F(fog["FogTime"]));
        var background = Assert.Single(trigger.Components!, c => c.Type == "CameraColor").Fields!;
        Near(Color.FromHex("#0000FF"), C(background["color2"]));
        Assert.Equal(2f, F(background["duration"]));

        // The line's front enters the trigger at the section's beat (6 s): the trigger lies 0.7 ahead of its centre then.
        var path = gen.Path;
        var ahead = path.PositionAt(6) + (LevelPath.Direction(path.HeadingAt(6)) * 0.7f);
        // Heights are set to zero on both sides, so only the place on the ground counts.
        Near(ahead with { Y = 0 }, trigger.Position!.Value with { Y = 0 });

        // Scenery colour: glided at the change, put back at once where the line waits.
        var glides = Components(doc, "Set_Color_Deflault").Select(c => (F(c.Fields["Needtime"]), C(c.Fields["End_Color"]))).ToList();
        // One glide of 0 s restores the first colour and one of 2 s brings the new one, in no
        // fixed order.
        Assert.Equal(2, glides.Count);
        // Red alone tells the two colours apart: A0 is about 0.63, while the second section has
        // full red.
        Assert.Contains(glides, g => g.Item1 == 0f && Math.Abs(g.Item2.R - Color.FromHex("#A0B0C0").R) < 1e-3f);
        Assert.Contains(glides, g => g.Item1 == 2f && g.Item2.G > 0.99f && g.Item2.B < 0.01f);
    }

    [Fact]
    public void Shakes_and_orthographic_passages_become_triggers_on_the_camera_s_effects()
    {
        var doc = Make("""
            "shakes": [ { "beat": 16, "seconds": 0.5, "quake": 3 } ],
            "orthographic": { "size": 7, "morphSeconds": 1, "passages": [ { "beat": 20, "until": 30 } ] }
            """);

        var camera = All(doc).Single(o => o.Id == "camera");
        // The id matters because the shake trigger refers to the component by it, as checked
        // below.
        Assert.Contains(camera.Components!, c => c.Type == "CameraShake" && c.Id == "shake");
        var shake = Single(doc, "CameraShakeT").Fields;
        Assert.Equal(0.5f, F(shake["seconds"]));
        Assert.Equal(3f, F(shake["quake"]));
        Assert.Equal("shake", (string)shake["CameraShake"]!["ref"]!);

        Assert.Equal(7f, F(camera.Components!.Single(c => c.Type == "Camera").Fields!["OrthographicSize"]));
        Assert.Equal(1f, F(Single(doc, "CameraProjectionChange").Fields["ProjectionChangeTime"]));
        // One passage needs two triggers, one for entering it and one for leaving it.
        Assert.Equal(2, Components(doc, "CameraProjectionTrigger").Count());
    }

    /// <summary>
    /// The second argument names the component that must carry the motion; the switch below then
    /// checks how the script's shared fields are spread over that component.
    /// </summary>
    [Theory]
    [InlineData("rise", "MovingPos")]
    [InlineData("glide", "MovingPos")]
    [InlineData("turn", "RotateRot")]
    [InlineData("pop", "MovingThingsV2")]
    [InlineData("spin", "rotate")]
    public void Each_motion_gives_a_scenery_object_its_mover_on_the_beat(string motion, string component)
    {
        // From 2 to 3 in steps of 1 gives one pillar, at beat 2, because the end is excluded. With
        // two dollar signs only doubled braces are filled in, so the JSON braces stay as they are.
        var gen = Generator($$"""
            "scenery": [ { "kind": "pillar", "from": 2, "to": 3, "every": 1, "side": "right", "offset": 5, "size": [1, 4, 1],
                           "base": -1, "motion": "{{motion}}", "depth": 6, "lead": 1.4, "glide": 1, "angle": 45, "distance": 9 } ]
            """);
        var (pillar, fields) = Single(gen.Generate(), component);

        // The first run heads along +z: "right" is +x; the pillar's foot is on the base.
        var home = (gen.Path.PositionAt(1) with { Y = 1 }) + new Vector3(5, 0, 0);
        Assert.Equal("Cylinder", (string)pillar.Components!.Single(c => c.Type == "MeshRenderer").Fields!["Mesh"]!);
        // A height of 4 becomes a scale of 2, as the cylinder mesh is two units tall. Its centre
        // at y = 1 then puts the foot at 1 - 2 = -1, the base.
        Near(new Vector3(1, 2, 1), pillar.Scale!.Value);
        switch (motion)
        {
            case "rise" or "glide":
                // depth is the distance still to travel: rise starts 6 below its home and glide
                // starts 6 further out to the right. Both end at the same place.
                Near(motion == "rise" ? home - new Vector3(0, 6, 0) : home + new Vector3(6, 0, 0), pillar.Position!.Value);
                Near(home, V(fields["NewPos"]));

                // Beat 2 less a lead of 1.4, rounded to the beat: beat 1, half a second in.
                Assert.Equal(0.5f, F(fields["waittime"]));
                // The glide of 1 beat, in seconds.
                Assert.Equal(0.5f, F(fields["needtime"]));
                break;
            case "turn":
                // The angle is added to the rotation the pillar starts with, around Y only.
                Near(pillar.Rotation!.Value + new Vector3(0, 45, 0), V(fields["NewRot"]));
                break;
            case "pop":
                Near(home, pillar.Position!.Value);
                Assert.Equal("Y", (string)fields["ForwardXYZ"]!);
                // The depth of 6 comes out negated, while distance is passed on as it is.
                Assert.Equal(-6f, F(fields["Goto"]));
                Assert.Equal(9f, F(fields["distance"]));
                break;
            case "spin":
                Assert.Equal(45f, F(fields["RotateSpeedAlongY"]));
                break;
        }
    }

    [Fact]
    public void A_reacting_object_rises_once_when_the_line_passes_its_trigger()
    {
        var gen = Generator("""
            "scenery": [ { "kind": "block", "from": 2, "to": 3, "side": "left", "offset": 4, "size": [2, 2, 2], "base": 0, "motion": "react", "depth": 3, "glide": 2 } ]
            """);
        var doc = gen.Generate();
        var (_, fields) = Single(doc, "MovingPosTrigger");
        // The mover sits on the trigger and names its block by id, so the block has to be looked
        // up in the tree.
        var block = All(doc).Single(o => o.Id == (string)fields["obj"]!["ref"]!);
        var home = (gen.Path.PositionAt(1) with { Y = 1 }) + new Vector3(-4, 0, 0);
        // A block 2 high on base 0 has its centre at y = 1. Unlike rise, it waits at its home and
        // moves up by depth when triggered.
        Near(home, block.Position!.Value);
        Near(home + new Vector3(0, 3, 0), V(fields["NewPos"]));
        Assert.False((bool)fields["SpaceWorld"]!);
        // Two beats of glide are one second.
        Assert.Equal(1f, F(fields["needtime"]));
    }

    [Fact]
    public void Scenery_never_stands_on_the_track()
    {
        // Offsets of 2 on both sides of a zigzag: most places lie on a neighbouring run or too close to the line.
        var gen = Generator("""
            "scenery": [ { "kind": "crystal", "from": 0, "to": 40, "every": 1, "side": "both", "offset": 2.5, "size": [1, 2, 1] } ]
            """);
        var doc = gen.Generate();
        var crystals = All(doc).Where(o => o.Name?.StartsWith("Crystal", StringComparison.Ordinal) == true).ToList();
        // Forty beats on two sides make 80 places. At most 79 left proves that some were dropped,
        // and at least 1 that not all were.
        Assert.InRange(crystals.Count, 1, 79);
        foreach (var c in crystals)
        {
            var p = c.Position!.Value;
            foreach (var run in gen.Path.Runs)
            {
                var a = new Vector2(run.Start.X, run.Start.Z);
                var ab = new Vector2(run.End.X, run.End.Z) - a;
                var q = new Vector2(p.X, p.Z);
                // Finds the nearest point of the run by projecting onto it and clamping to its
                // ends. For a run from (0, 0) to (0, 4) and a crystal at (2.5, 1), k is 4 / 16 =
                // 0.25 and the distance 2.5. The lower limit on the divisor keeps a run of zero
                // length from dividing by zero.
                float k = Math.Clamp(Vector2.Dot(q - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                // The centre must stay half a unit clear of the track's edge, measured against all
                // runs and not just the one the crystal was placed beside.
                Assert.True(Vector2.Distance(q, a + (ab * k)) >= (LevelGeometry.TrackWidth / 2) + 0.5f, $"{c.Name} at {p} stands on run {run.Index}");
            }
        }
    }

    [Fact]
    public void The_forest_and_the_visualiser_copy_templates_kept_switched_off()
    {
        var doc = Make("""
            "forest": { "amount": 6, "spacing": 3, "base": -10, "treeHeight": 5 },
            "visualiser": { "samples": 128, "width": 0.05, "gain": 4, "rate": 0.3 }
            """);
        var templates = doc.Objects.Single(o => o.Name == "Templates");
        // The parent is inactive, so the models below it serve only as sources for copies.
        Assert.False(templates.Active);

        var forest = Single(doc, "ForestMaker").Fields;
        Assert.Equal(6, (int)forest["m_amount"]!);
        Assert.Equal(3f, F(forest["m_radiusDistance"]));
        // Looked up among the children of Templates, so a tree placed elsewhere in the scene would
        // fail.
        var tree = templates.Children!.Single(o => o.Id == (string)forest["m_treePrefab"]!["ref"]!);
        // The tree grows from its root, where the forest roots it on the floor: its trunk's foot is that root.
        var trunk = tree.Children!.Single(o => o.Name == "Trunk");
        // A cylinder's Y scale is half its height, so a centre at that height puts the foot at 0.
        // A scale of 1.5, for example, spans 0 to 3.
        Assert.Equal(trunk.Scale!.Value.Y, trunk.Position!.Value.Y);
        Assert.Equal(-10f, All(doc).Single(o => o.Id == (string)forest["m_ground"]!["ref"]!).Position!.Value.Y);

        var (song, bars) = Single(doc, "AudioVisable");
        // The visualiser has to share its object with the audio source.
        Assert.Contains(song.Components!, c => c.Type == "AudioSource");
        Assert.Equal(128, (int)bars["numSamples"]!);
        Assert.Equal(4f, F(bars["multiplyer"]));
        Assert.Equal(0.3f, F(bars["delay"]));
        // The script asks for a width of 0.05, and 0.05 / 0.1 gives the inner block its 0.5.
        var bar = templates.Children!.Single(o => o.Id == (string)bars["prefab"]!["ref"]!);

        // The visualiser scales the root to 0.1 wide: the block inside makes that the bar's width.
        Near(new Vector3(0.5f, 1, 0.5f), bar.Children![0].Scale!.Value);
    }

    [Fact]
    public void Lyric_lines_are_labels_a_timeline_shows_at_the_song_s_times_and_the_crowns_rewind_it()
    {
        var doc = Make("\"lyrics\": { \"fontSize\": 40, \"color\": \"#FFEEDD\", \"height\": 0.25, \"fade\": 0.5 }");

        var root = All(doc).Single(o => o.Id == "lrcroot");
        var lines = root.Children!;
        Assert.Equal(["Line1", "Line2"], lines.Select(l => l.Name));
        // The lines start switched off, and the timeline's activation tracks decide when they
        // show.
        Assert.All(lines, l => Assert.False(l.Active));
        // The second line has a text in Traditional Chinese only, and that text has to fill the
        // other two languages too, so no language shows an empty label.
        var words = Walk(lines[1]).Single(o => o.Name == "Words").Components!.Single(c => c.Type == "LyricText").Fields!;
        Assert.Equal("晨光", (string)words["English"]!);
        Assert.Equal("晨光", (string)words["ChineseSimplified"]!);
        Assert.Equal("晨光", (string)words["ChineseTraditional"]!);

        var timeline = root.Components!.Single(c => c.Type == "TimelinePlayer").Fields!["Timeline"]!;
        var shown = timeline["ActivationTracks"]!.AsArray().Select(t => (F(t!["Active"]![0]!["Start"]), F(t["Active"]![0]!["End"]))).ToList();
        // Beats 4 to 8 become 2 to 4 s, and beats 10 to 14 become 5 to 7 s.
        Assert.Equal([(2f, 4f), (5f, 7f)], shown);

        // Fades in over half a second, holds, fades out by the line's end.
        var fade = timeline["ColorTracks"]!.AsArray().Single(t => (string)t!["Path"]! == "Line1/Words")!["Keys"]!.AsArray();
        Assert.Equal([2f, 2.5f, 3.5f, 4f], fade.Select(k => F(k!["Time"])));
        // Index 3 is the alpha of the colour key. The fade of 0.5 s is taken from inside the
        // line's 2 s, so full strength lasts from 2.5 to 3.5.
        Assert.Equal([0f, 1f, 1f, 0f], fade.Select(k => F(k!["Value"]![3])));

        var lrc = Single(doc, "lrc").Fields;
        Assert.Equal("lrcroot", (string)lrc["Lrc"]!["ref"]!);
        Assert.Equal("lrctimeline", (string)lrc["LrcTimeLine"]!["ref"]!);
        var crown = Single(doc, "pick_crown").Fields;
        // The crown points at the lyric component by id; without that link it could not reach the
        // lyrics.
        Assert.Equal("lrc", (string)crown["lrc"]!["ref"]!);
        Assert.True((bool)crown["lrcNO"]!);
    }

    /// <summary>
    /// A row holds the faulty fields and the message they must cause. Messages give the path with
    /// its index, and where a beat is known, the beat as well.
    /// </summary>
    [Theory]
    [InlineData("\"sections\": [ { \"beat\": 12, \"fog\": \"pink\" } ]", "sections[0].fog: expected a colour #RRGGBB or #RRGGBBAA at beat 12 (got 'pink')")]
    [InlineData("\"sections\": [ { \"beat\": 12, \"fog\": \"#112233\", \"moodSeconds\": 0 } ]", "sections[0].moodSeconds: expected seconds from 0.05 to 60 at beat 12 (got 0)")]
    [InlineData("\"shakes\": [ { \"beat\": 16, \"seconds\": 20 } ]", "shakes[0].seconds: expected seconds from 0.05 to 10 at beat 16 (got 20)")]
    [InlineData("\"shakes\": [ { \"beat\": 16 }, { \"beat\": 12 } ]", "shakes[1].beat: expected a beat after the one before (16)")]
    [InlineData("\"shakes\": [ { \"beat\": 50 } ]", "shakes[0].beat: expected a beat from 0 and before endBeat 40 (got 50)")]
    [InlineData("\"orthographic\": { \"passages\": [ { \"beat\": 20, \"until\": 18 } ] }", "orthographic.passages[0].until: expected a beat after the passage's beat 20")]
    [InlineData("\"orthographic\": { \"passages\": [] }", "orthographic.passages: expected at least one passage")]
    [InlineData("\"orthographic\": { \"passages\": [ { \"beat\": 10, \"until\": 20 }, { \"beat\": 15, \"until\": 30 } ] }", "orthographic.passages[1].beat: expected a beat after the previous passage's end at beat 20 (got 15)")]
    [InlineData("\"scenery\": [ { \"kind\": \"statue\", \"from\": 8, \"to\": 16 } ]", "scenery[0].kind: expected one of pillar, block, crystal, tree (the set from beat 8) (got 'statue')")]
    [InlineData("\"scenery\": [ { \"motion\": \"dance\", \"from\": 8, \"to\": 16 } ]", "scenery[0].motion: expected one of none, rise, glide, turn, react, pop, spin (the set from beat 8)")]
    [InlineData("\"scenery\": [ { \"from\": 8, \"to\": 16, \"every\": 0 } ]", "scenery[0].every: expected beats from 0.25 to 64 (the set from beat 8) (got 0)")]
    [InlineData("\"scenery\": [ { \"from\": 8, \"to\": 4 } ]", "scenery[0].to: expected a beat after from and at most endBeat 40 (the set from beat 8) (got 4)")]
    [InlineData("\"scenery\": [ { \"from\": 8, \"to\": 16, \"offset\": 0.5 } ]", "scenery[0].offset: expected a distance from the path from 2 to 500 (the set from beat 8) (got 0.5)")]
    [InlineData("\"scenery\": [ { \"from\": 8, \"to\": 16, \"size\": [1, 0, 1] } ]", "scenery[0].size: expected sizes of at least 0.05 (the set from beat 8)")]
    [InlineData("\"forest\": { \"amount\": 0 }", "forest.amount: expected a whole number from 1 to 40 (got 0)")]
    [InlineData("\"visualiser\": { \"samples\": 300 }", "visualiser.samples: expected a power of two from 64 to 512 (got 300)")]
    [InlineData("\"lyrics\": { \"fontSize\": 4 }", "lyrics.fontSize: expected a size from 12 to 160 (got 4)")]
    [InlineData("\"lyrics\": { \"color\": \"white\" }", "lyrics.color: expected a colour #RRGGBB or #RRGGBBAA (got 'white')")]
    public void Bad_values_are_refused_naming_the_field_and_the_beat(string extra, string expected)
    {
        // Parse alone has to refuse these, since no song is involved. The rest of the script is
        // valid, so the fault lies in the added fields.
        var ex = Assert.Throws<LevelScriptException>(() => LevelScript.Parse(Script(extra), "mood.level.json"));
        // Looks for the text inside any of the listed problems, so further wording around it does
        // not matter.
        Assert.Contains(ex.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void So_many_scenery_objects_that_no_level_holds_them_are_refused_by_count()
    {
        // One set has 39 / 0.25 = 156 places, on two sides 312 objects, and ten sets make 3120,
        // just over the limit of 3000.
        string sets = string.Join(", ", Enumerable.Repeat("{ \"from\": 0, \"to\": 39, \"every\": 0.25, \"side\": \"both\" }", 10));
        var ex = Assert.Throws<LevelScriptException>(() => LevelScript.Parse(Script($"\"scenery\": [ {sets} ]"), "mood.level.json"));
        // The limit applies to the sum of the sets, as a single one with 312 objects is far below
        // it. The whole message must match here.
        Assert.Contains("scenery: expected at most 3000 objects in all sets (got 3120)", ex.Problems);
    }

    [Fact]
    public void A_passage_shorter_than_its_morphs_and_lyrics_without_a_lyric_track_are_refused_with_the_tempo_known()
    {
        // At 120 bpm a morph of 2 s lasts 4 beats, but the passage from 20 to 22 has only 2. This
        // comparison needs the song's tempo, which Parse does not have.
        var ex = Assert.Throws<LevelScriptException>(() => Make("\"orthographic\": { \"morphSeconds\": 2, \"passages\": [ { \"beat\": 20, \"until\": 22 } ] }"));
        Assert.Contains(ex.Problems, p => p.StartsWith("orthographic.passages[0].until: expected the passage from beat 20 to last at least morphSeconds (2 s, 4 beats), got 2 beats", StringComparison.Ordinal));

        // The empty lyrics object passes Parse, because whether the song has lyrics is known only
        // once the two are brought together.
        var script = LevelScript.Parse(Script("\"lyrics\": {}"), "mood.level.json");
        var plain = Song.Parse("""{ "bpm": 120, "bars": 12, "tracks": [] }""", "plain.song.json");
        // Construction and generation share one lambda, so the refusal may come from either step.
        var missing = Assert.Throws<LevelScriptException>(() => new LevelGenerator(script, plain).Generate());
        Assert.Contains(missing.Problems, p => p.StartsWith("lyrics: expected a song with a lyric track", StringComparison.Ordinal));
    }
}
