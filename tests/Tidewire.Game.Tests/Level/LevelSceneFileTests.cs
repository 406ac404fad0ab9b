/*
 * Drives whole levels from JSON written to a temporary folder, checking that scene data by itself
 * wires up a level that can be won, lost, replayed and revived. The constructor registers the
 * types and the song loader, points the engine at the folder and writes the scene list, templates,
 * song and scene. A test may overwrite the scene file before LoadLevel reads it, then queues keys
 * and steps the host. The simulation test instead gives the same folder to a Simulator and watches
 * it frame by frame.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Level;

/// <summary>
/// A whole small level read from files, as the generator writes them: the line
/// runs from the start platform, autoplay turns it once at the song's event,
/// it picks a diamond and a crown and wins at the finish.
/// </summary>
public sealed class LevelSceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and an edited
    /// scene cannot reach another test.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tidewire-level-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine = new();
    readonly HeadlessHost host;
    readonly List<string> problems = [];

    public LevelSceneFileTests()
    {
        // The scene names its components by bare type name, so both the platform's and the game's
        // types must be registered before a scene loads.
        TypeRegistry.Register(typeof(Engine).Assembly);
        TypeRegistry.Register(GameAssembly.Assembly);
        Assets.RegisterLoader(".song.json", Platform.Audio.Songs.SongLoader.Load);
        host = new HeadlessHost(engine, 1.0 / 60.0);
        Screen.Report(1280, 720, false);
        engine.Scenes.Assets.ContentRoot = root;
        // With background loading off, the one step in LoadLevel is enough for the scene's objects
        // to be found.
        engine.Scenes.LoadsInBackground = false;
        engine.LogReceived += e =>
        {
            // Every level but plain Log counts, so a test that expects an empty list fails on more
            // than errors.
            if (e.Level != LogLevel.Log)
            {
                problems.Add(e.Message);
            }
        };
        Write("scenes/scenes.json", """[ { "name": "Mini", "path": "scenes/mini.scene.json" } ]""");
        Write("templates/trail.template.json", """{ "name": "Trail" }""");
        Write("templates/spark.template.json", """{ "name": "Spark" }""");
        Write("songs/mini.song.json", """
            { "name": "mini", "bpm": 120, "bars": 3, "tail": 0, "tracks": [],
              "events": { "turns": { "times": [1.0] } } }
            """);
        Write("scenes/mini.scene.json", LevelScene);
    }

    /// <summary>
    /// An IOException, such as a file still in use or a folder already gone, is swallowed so that
    /// cleaning up does not fail a test that passed; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Creates the folders on the way and replaces an existing file, which lets a test swap the
    /// scene the constructor wrote. The path is relative to the root.
    /// </summary>
    void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    // The line starts on a platform 2 units above the track, runs +z, turns to +x at 1 s
    // (10 units at speed 2) and runs into the finish; a wall waits straight ahead.
    const string LevelScene = """
        { "name": "mini", "gravity": [0, -9.81, 0],
          "objects": [
            { "name": "Track", "components": [ { "type": "BoxCollider", "fields": { "Size": [3, 1, 14] } } ], "position": [0, -0.5, 5] },
            { "name": "Track2", "components": [ { "type": "BoxCollider", "fields": { "Size": [14, 1, 3] } } ], "position": [7, -0.5, 10] },
            { "name": "Wall", "tag": "Wall", "position": [0, 0.5, 13],
              "components": [ { "type": "BoxCollider", "fields": { "Size": [3, 3, 1] } } ] },
            { "id": "base", "name": "Base", "position": [0, 1, 0],
              "components": [ { "type": "BoxCollider", "fields": { "Size": [3, 2, 3] } } ] },
            { "id": "line", "name": "MainLine", "tag": "line", "position": [0, 2.5, 0],
              "components": [
                { "type": "BoxCollider" },
                { "type": "Rigidbody", "fields": { "Constraints": "FreezeRotation" } },
                { "type": "MainLine", "fields": {
                    "cube": { "asset": "templates/trail.template.json" },
                    "die_effect": { "asset": "templates/spark.template.json" },
                    "start_audio": { "ref": "song" },
                    "Other_Line": { "ref": "line" },
                    "PercentageOnUI": { "ref": "percent" },
                    "ContinueTab": { "ref": "continue" },
                    "OverTab": { "ref": "over" },
                    "PauseTab": { "ref": "pause" },
                    "Camera": { "ref": "cam" },
                    "downbase": { "ref": "base" },
                    "Speed": 2,
                    "Block_Foward1": [0, 0, 0],
                    "Block_Foward2": [0, 90, 0],
                    "AUTO": true,
                    "eventName": "turns" } } ] },
            { "id": "song", "name": "Song", "components": [ { "type": "AudioSource", "fields": { "Clip": { "asset": "songs/mini.song.json" } } } ] },
            { "id": "cam", "name": "Main Camera", "position": [0, 10, -10],
              "components": [ { "type": "Camera" }, { "type": "FollowCamera", "fields": { "Line": { "ref": "line" } } } ] },
            { "name": "Fall", "position": [5, -6, 5],
              "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 2, 60], "IsTrigger": true } },
                             { "type": "CameraStop", "fields": { "MainLine": { "ref": "line" }, "ContinueTab": { "ref": "continue" }, "OverTab": { "ref": "over" } } } ] },
            { "name": "Finish", "position": [9, 0.5, 10],
              "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 3, 3], "IsTrigger": true } },
                             { "type": "CameraStopWin", "fields": { "MainLine": { "ref": "line" }, "Camera": { "ref": "cam" } } } ] },
            { "name": "Diamond", "position": [0, 0.5, 4],
              "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } }, { "type": "MeshRenderer" },
                             { "type": "pick_diamond", "fields": { "MainLine": { "ref": "line" } } } ] },
            { "name": "Crown", "position": [4, 0.5, 10],
              "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } }, { "type": "MeshRenderer" },
                             { "type": "pick_crown", "fields": { "MainLine": { "ref": "line" }, "crown_icon": { "ref": "icon" },
                                 "Resurrection_position": [0, 0.5, 10], "Resurrection_Audio_Time": 1.0 } } ] },
            { "id": "icon", "name": "CrownIcon", "components": [ { "type": "MeshRenderer" } ] },
            { "id": "info", "name": "LevelInfo", "components": [ { "type": "LevelInfo", "fields": { "LevelName": "mini", "MaxDiamond": 1 } } ] },
            { "name": "EventSystem", "components": [ { "type": "EventSystem", "fields": { "FirstSelectedGameObject": { "ref": "tap" } } } ] },
            { "name": "Canvas", "transform": "rect", "components": [ { "type": "Canvas" } ],
              "children": [
                { "id": "tap", "name": "TapArea", "transform": "rect", "rect": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                  "components": [ { "type": "Image", "fields": { "Color": [1, 1, 1, 0] } }, { "type": "Button" } ] },
                { "id": "percent", "name": "Percent", "transform": "rect", "components": [ { "type": "Text", "fields": { "RaycastTarget": false } } ] },
                { "id": "pause", "name": "PauseTab", "transform": "rect", "active": false, "components": [ { "type": "CanvasGroup" } ] },
                { "id": "continue", "name": "ContinueTab", "transform": "rect", "active": false, "components": [ { "type": "CanvasGroup" } ] },
                { "id": "over", "name": "OverTab", "transform": "rect", "active": false,
                  "components": [ { "type": "CanvasGroup" },
                    { "type": "GameOverControl", "fields": { "LevelInfo": { "ref": "info" }, "DiamondLabel": { "ref": "dl" }, "ProgressText": { "ref": "pt" },
                        "ProgressImage": { "ref": "bar" }, "ProgressTextBar": { "ref": "tb" },
                        "CrownIcon1": { "ref": "c1" }, "CrownIcon2": { "ref": "c2" }, "CrownIcon3": { "ref": "c3" }, "GemNum": 1, "CrownNum": 1 } } ],
                  "children": [
                    { "id": "dl", "name": "Diamonds", "transform": "rect", "components": [ { "type": "Text" } ] },
                    { "id": "pt", "name": "Progress", "transform": "rect", "components": [ { "type": "Text" } ] },
                    { "id": "bar", "name": "Bar", "transform": "rect", "components": [ { "type": "Image" } ] },
                    { "id": "tb", "name": "TextBar", "transform": "rect", "components": [ { "type": "Image" } ] },
                    { "id": "c1", "name": "Crown1", "transform": "rect", "components": [ { "type": "Image" } ] },
                    { "id": "c2", "name": "Crown2", "transform": "rect", "components": [ { "type": "Image" } ] },
                    { "id": "c3", "name": "Crown3", "transform": "rect", "components": [ { "type": "Image" } ] } ] } ] }
          ] }
        """;

    /// <summary>
    /// Steps once so the scene is in place, and fails at once if loading logged a problem. The
    /// returned line belongs to this load; after a replay it has to be looked up again.
    /// </summary>
    MainLine LoadLevel()
    {
        SceneManagement.LoadScene("Mini");
        host.Step();
        Assert.Empty(problems);
        return GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
    }

    /// <summary>
    /// Down for one frame and up in the next, so two calls make two separate presses and advance
    /// four frames.
    /// </summary>
    void Key()
    {
        engine.Input.QueueKey(KeyCode.UpArrow, true);
        host.Step();
        engine.Input.QueueKey(KeyCode.UpArrow, false);
        host.Step();
    }

    /// <summary>
    /// At 10 units a second the line meets the diamond at z 4 after about 0.4 s, turns at 1 s near
    /// z 10, takes the crown at x 4 and reaches the finish, whose near face is at x 8.5. The two
    /// keys only sink the platform and start the run; the turn comes from AUTO.
    /// </summary>
    [Fact]
    public void Autoplay_wins_the_level_from_scene_data_alone()
    {
        var line = LoadLevel();
        host.RunFrames(2);
        Key();
        host.RunFrames(40); // the platform sinks, the line settles on the track
        Assert.True(line.done);
        // The line began at 2.5 on a base whose top is at 2, so on a track with its top at 0 the
        // centre rests at 0.5.
        Assert.Equal(0.5f, line.Transform.Position.Y, 0.05f);

        Key();
        Assert.True(line.start);
        // The limit is 600 frames, or 10 seconds. Stopping on Over as well lets a lost run fail at
        // the next assert, which reports where it ended.
        Assert.True(host.RunUntil(() => line.Win || line.Over, 600));
        Assert.True(line.Win, $"line ended at {line.Transform.Position}");
        Assert.Equal(1, line.PickDiamondCount);
        Assert.Equal(1, line.GetPickCrownCount());
        Assert.True(GameObject.Find("OverTab")!.ActiveSelf);
        // The keys begin with the LevelName set on LevelInfo, not with the name Mini from the
        // scene list.
        Assert.Equal("true", Store.GetString("mini_Wined"));
        Assert.Equal(1, Store.GetInt("mini_Crown"));
        Assert.Equal(1, Store.GetInt("mini_Diamond"));
        Assert.Equal(100, Store.GetInt("mini_Percentage"));
        Assert.Empty(problems);
    }

    /// <summary>
    /// With AUTO off the line goes straight on. It still takes the diamond at z 4, but the crown
    /// lies round the corner at x 4. The wall's near face is at z 12.5, so the line hits it with
    /// its centre near z 12, where the track ends.
    /// </summary>
    [Fact]
    public void Without_the_turn_the_line_dies_on_the_wall_and_the_crownless_run_is_stored()
    {
        var line = LoadLevel();
        line.AUTO = false;
        host.RunFrames(2);
        Key();
        host.RunFrames(40);
        Key();
        Assert.True(host.RunUntil(() => line.Over, 600));
        Assert.False(line.Win);
        Assert.True(GameObject.Find("OverTab")!.ActiveSelf);
        // The template that die_effect points at carries this name, so finding it shows that the
        // death effect was created.
        Assert.NotNull(GameObject.Find("Spark"));
        Assert.Equal("false", Store.GetString("mini_Wined", "false"));
        Assert.Equal(1, Store.GetInt("mini_Diamond"));
        Assert.True(Store.GetInt("mini_Percentage") > 0);
        Assert.True(Physics.GetIgnoreLayerCollision(0, line.TrailLayer));
    }

    [Fact]
    public void The_replay_key_reloads_the_level_from_scratch_with_its_own_gravity()
    {
        // The comma in the marker keeps Track2 from matching, so one object carrying PlayAgain
        // goes in front of the track. Replace returns the text unchanged when the marker is
        // absent, so this string has to follow the spelling and spacing of LevelScene.
        const string track = "{ \"name\": \"Track\", ";
        const string again = "{ \"name\": \"Again\", \"components\": [ { \"type\": \"PlayAgain\", \"fields\": { \"PlayAgainKey\": \"R\" } } ] }, ";
        Write("scenes/mini.scene.json", LevelScene.Replace(track, again + track, StringComparison.Ordinal));
        var line = LoadLevel();
        host.RunFrames(2);
        Key();
        host.RunFrames(5);
        // True here, so the false read from the fresh line below shows a new start and not an
        // untouched level.
        Assert.True(line.touch_start);

        Physics.Gravity = new Vector3(0f, -5f, 0f); // as a gravity trigger leaves it
        engine.Input.QueueKey(KeyCode.R, true);
        host.Step();
        engine.Input.QueueKey(KeyCode.R, false);
        host.RunFrames(2);
        Assert.True(line.IsDestroyed);
        var fresh = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
        Assert.False(fresh.touch_start);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity); // the level states its own gravity
        Assert.Equal(new Vector3(0f, 2.5f, 0f), fresh.Transform.Position, new Near(0.01f));
    }

    /// <summary>
    /// The time scale belongs to the engine's clock and not to the scene, so a reload alone would
    /// not bring it back from 0; the replay has to leave it at 1.
    /// </summary>
    [Fact]
    public void A_replay_while_paused_loads_a_level_that_runs()
    {
        const string track = "{ \"name\": \"Track\", ";
        const string again = "{ \"name\": \"Again\", \"components\": [ { \"type\": \"PlayAgain\", \"fields\": { \"PlayAgainKey\": \"R\" } } ] }, ";
        Write("scenes/mini.scene.json", LevelScene.Replace(track, again + track, StringComparison.Ordinal));
        var line = LoadLevel();
        host.RunFrames(2);
        Key();
        host.RunFrames(40);
        Key();
        host.RunFrames(5);
        line.PC();
        Assert.Equal(0f, engine.Clock.TimeScale);

        engine.Input.QueueKey(KeyCode.R, true);
        host.Step();
        engine.Input.QueueKey(KeyCode.R, false);
        host.Step();
        Assert.True(line.IsDestroyed);
        Assert.Equal(1f, engine.Clock.TimeScale);

        // The fresh level takes its first tap: the platform sinks under the line.
        var fresh = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
        Key();
        // The platform needs running time to sink, so done and the height of 0.5 show that the
        // clock really moves again.
        host.RunFrames(40);
        Assert.True(fresh.done);
        Assert.Equal(0.5f, fresh.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// The level with its wall and finish moved out of the way, so the line falls off the end of the
    /// track; its crown revives it at the turn, and a button accepts the revive.
    /// </summary>
    static string FallingLevel()
    {
        // Track2 ends at x 14, so with the finish gone the line runs off there. Each pattern must
        // match LevelScene to the letter, because Replace does nothing without a match; the two
        // asserts below catch that for the wall and the finish.
        string scene = LevelScene
            .Replace("\"tag\": \"Wall\", \"position\": [0, 0.5, 13]", "\"tag\": \"Wall\", \"position\": [0, 0.5, 90]", StringComparison.Ordinal)
            .Replace("\"name\": \"Finish\", \"position\": [9, 0.5, 10]", "\"name\": \"Finish\", \"position\": [90, 0.5, 90]", StringComparison.Ordinal)
            .Replace("{ \"name\": \"Track\", ", "{ \"name\": \"Yes\", \"components\": [ { \"type\": \"Continue\", \"fields\": { \"ContinueUI\": { \"ref\": \"continue\" }, \"MainLine\": { \"ref\": \"line\" } } } ] }, { \"name\": \"Track\", ", StringComparison.Ordinal);
        Assert.Contains("[0, 0.5, 90]", scene, StringComparison.Ordinal);
        Assert.Contains("[90, 0.5, 90]", scene, StringComparison.Ordinal);
        return scene;
    }

    /// <summary>
    /// Checks the report against a count kept by the frame callback. The first run falls and is
    /// revived at the crown's position; the second falls and is left there, hence two deaths and
    /// one revive. The waits between the runs must not enter the run time.
    /// </summary>
    [Fact]
    public void The_simulation_report_stops_the_run_time_and_drift_at_each_fall_and_resumes_after_the_revive()
    {
        Write("scenes/mini.scene.json", FallingLevel());

        // Seen from outside: each run lasts from the frame after the start tap to the frame the line is in the fall zone.
        var runs = new List<(int Start, int Fall)>();
        // Frame of the first revive offer, or -1 while there has been none. It is set once, so
        // both waits below count from the first fall.
        int offerAt = -1;
        bool revived = false;
        bool release = false;
        var sim = new Simulator(SimulateOptions.Parse(["Mini", "--seconds", "12", "--autoplay"]))
        {
            ContentRoot = root,
            BeforeFrame = (e, frame) =>
            {
                if (release)
                {
                    // Handled before anything else, so a press queued in one frame is released in
                    // the next and not within the same frame.
                    e.Input.QueuePointer(false);
                    release = false;
                }

                // A run starts on the track; the line still counts as started while it falls.
                var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
                // The last entry is open while its Fall is still -1. A run held as (100, -1)
                // becomes (100, 244) at the fall, and only then can another be added.
                bool running = runs.Count > 0 && runs[^1].Fall < 0;
                if (line.start && line.DelayStart && !running && line.Transform.Position.Y > 0f)
                {
                    runs.Add((frame, -1));
                }
                else if (running && line.Transform.Position.Y <= -4.5f)
                {
                    // The fall zone is centred at y -6 and is 2 high, so its top is at -5; the
                    // line reaches half a unit below its centre and touches it at -4.5.
                    runs[^1] = (runs[^1].Start, frame);
                }

                if (line.ContinueTab!.ActiveSelf && offerAt < 0)
                {
                    offerAt = frame;
                }

                if (!revived && offerAt > 0 && frame == offerAt + 30)
                {
                    GameObject.Find("Yes")!.GetComponent<Continue>()!.Click();
                }

                if (!revived && offerAt > 0 && frame == offerAt + 60)
                {
                    // One second after the offer, and half a second after accepting it, a tap
                    // starts the second run. Setting revived shuts this branch and the one above,
                    // so the test does not accept a second offer.
                    revived = true;
                    e.Input.SetPointerPosition(new Vector2(640, 360));
                    e.Input.QueuePointer(true);
                    release = true;
                }
            },
        };
        var report = sim.Run();

        var line = report.Line!;
        Assert.Empty(report.Errors);
        Assert.Equal(2, runs.Count);
        // A run left open has a Fall of -1, which is below its Start and fails here.
        Assert.All(runs, r => Assert.True(r.Fall > r.Start, $"a run from frame {r.Start} never reached the fall zone"));
        Assert.Equal(2, (int)line["deaths"]!);
        Assert.Equal(1, (int)line["revives"]!);
        Assert.False((bool)line["won"]!);

        // Turns frames into seconds: runs of 144 and 120 frames give 4.4. The margin of 0.05 is
        // three frames, which lets the two counts begin or end slightly apart.
        double ranFor = runs.Sum(r => r.Fall - r.Start) / 60.0;
        Assert.InRange((double)line["runTime"]!, ranFor - 0.05, ranFor + 0.05);
        Assert.InRange((double)line["drift"]!, -0.001, 0.001);
    }

    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code,
        /// which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
