/*
 * Drives scene loading through an engine in a headless host, with small JSON scenes written to a
 * content folder. A load is only requested by the call; the switch happens inside a later host
 * step, so checks on objects follow Step or RunFrames. xUnit builds a new instance per test, which
 * gives each its own engine and folder. The static SceneManagement and GameObject.Find calls act
 * on that engine without being handed it. The probe components keep static logs and counters, so
 * tests that read those reset them first.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Platform.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    readonly ContentFolder content = new();
    readonly Engine engine = new();
    readonly HeadlessHost host;

    public SceneManagerTests()
    {
        // Scene files name components as text, such as "SceneProbe", so this assembly's types must
        // be registered before a scene using them is loaded; an unknown name fails the load.
        TypeRegistry.Register(typeof(SceneManagerTests).Assembly);
        host = new HeadlessHost(engine);
        engine.Scenes.Assets.ContentRoot = content.Root;
        // Position in this list is the build index: Title 0, Menu 1, Level1 2. The tests expect
        // the scene names given here, not the "name" inside each scene file.
        content.Write("scenes/scenes.json", """
            [ { "name": "Title", "path": "scenes/title.scene.json" },
              { "name": "Menu", "path": "scenes/menu.scene.json" },
              { "name": "Level1", "path": "scenes/levels/level1.scene.json" } ]
            """);
        content.Write("scenes/title.scene.json", SceneWith("TitleThing"));
        content.Write("scenes/menu.scene.json", SceneWith("MenuThing"));
        // Line refers to "cam", which is declared after it, so the reference can only be resolved
        // once both objects are known.
        content.Write("scenes/levels/level1.scene.json", """
            { "name": "level1", "gravity": [0, -20, 0], "settings": { "Fog": true, "FogMode": "Linear", "FogColor": "#FF0000", "FogEndDistance": 80 },
              "objects": [ { "name": "Line", "components": [ { "type": "SceneProbe", "fields": { "Peer": { "ref": "cam" } } } ] },
                           { "name": "Cam", "components": [ { "type": "SceneProbe", "id": "cam", "fields": { "Speed": 12 } } ] } ] }
            """);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The inner name "x" differs from the names in the list, which shows where a loaded scene's
    /// name comes from. With the $$ prefix only double braces interpolate, so the JSON's single
    /// braces stay literal.
    /// </summary>
    static string SceneWith(string objectName) =>
        $$"""{ "name": "x", "objects": [ { "name": "{{objectName}}", "components": [ { "type": "SceneProbe" }, { "type": "DestroyProbe" } ] } ] }""";

    static bool Exists(string name) => GameObject.Find(name) is not null;

    [Fact]
    public void The_scene_list_numbers_scenes_and_loads_switch_at_the_end_of_the_frame()
    {
        var scenes = engine.Scenes;
        Assert.Equal(3, scenes.SceneCount);
        Assert.Equal("Menu", scenes.GetSceneName(1));
        Assert.Equal(2, scenes.GetSceneNumber("Level1"));

        // The operation comes back unfinished and nothing is built yet; one step completes it.
        var op = SceneManagement.LoadScene("Title");
        Assert.False(op.IsDone);
        Assert.False(Exists("TitleThing"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(Exists("TitleThing"));
        Assert.Equal("Title", SceneManagement.ActiveScene.Name);
        Assert.Equal(0, SceneManagement.ActiveScene.BuildIndex);
        Assert.Same(SceneManagement.ActiveScene, GameObject.Find("TitleThing")!.Scene);

        SceneManagement.LoadScene(1);
        host.Step();
        Assert.False(Exists("TitleThing"));
        Assert.True(Exists("MenuThing"));
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);

        // Bad requests throw at the call, not in a later step. With three scenes the valid numbers
        // are 0 to 2, so 3 is just past the end and -1 just before the start; the async call
        // checks its number the same way.
        Assert.Throws<ArgumentException>(() => SceneManagement.LoadScene("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManagement.LoadScene(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManagement.LoadSceneAsync(-1));
    }

    [Fact]
    public void The_new_scene_wakes_with_its_fields_and_references_set_and_applies_gravity_and_settings()
    {
        // Both locals are written by the callbacks below on each load. The null check at the end
        // therefore shows that the hook also runs, with null, for a scene without settings.
        JsonObject? settings = null;
        Scene? loaded = null;
        engine.Scenes.SettingsHook = s => settings = s;
        engine.Scenes.SceneLoaded += s => loaded = s;
        // The log is static, so entries from scenes loaded by other tests would otherwise break
        // the exact comparison below.
        SceneProbe.AwakeLog.Clear();

        SceneManagement.LoadScene("Level1");
        host.Step();

        var line = GameObject.Find("Line")!.GetComponent<SceneProbe>()!;
        // Objects wake in file order, so Line wakes before the Cam it refers to.
        Assert.Equal(["Line", "Cam"], SceneProbe.AwakeLog);
        Assert.Equal(12, line.PeerSpeedAtAwake); // the other object's fields were set before any Awake
        Assert.Equal(new Vector3(0, -20, 0), engine.Physics.Gravity);
        Assert.True(settings!["Fog"]!.GetValue<bool>());
        var render = Tidewire.Platform.Rendering.RenderSettings.Current;
        Assert.True(render.Fog);
        Assert.Equal(Tidewire.Platform.Rendering.FogMode.Linear, render.FogMode);
        Assert.Equal(new Color(1, 0, 0, 1), render.FogColor);
        Assert.Equal(80, render.FogEndDistance);
        Assert.Same(engine.Scenes.ActiveSettings, settings);
        Assert.Equal("Level1", loaded!.Name);
        Assert.Equal("scenes/levels/level1.scene.json", loaded.Path);

        // The next scene has no settings: it starts from the defaults, not the level's fog.
        SceneManagement.LoadScene("Menu");
        host.Step();
        Assert.False(Tidewire.Platform.Rendering.RenderSettings.Current.Fog);
        Assert.Null(settings);
    }

    [Fact]
    public void An_async_load_keeps_the_old_scene_until_activation_then_replaces_it()
    {
        SceneManagement.LoadScene("Title");
        host.Step();
        // Reset after Title is loaded, so the count of 1 further down is the single DestroyProbe
        // in Title being destroyed by the switch.
        DestroyProbe.Destroyed = 0;

        var op = SceneManagement.LoadSceneAsync("Menu");
        // Must be set before the next step, or the scene could activate as soon as its parsing is
        // done.
        op.AllowSceneActivation = false;
        // Waits for the background parse without running frames. Otherwise the three frames below
        // might pass with parsing still under way, and the old scene would stay for that reason
        // rather than because activation is held.
        Assert.True(SpinWait.SpinUntil(() => op.Parsing!.IsCompleted, 10_000));
        host.RunFrames(3);
        // Progress rests at 0.9 while a parsed scene waits for permission, and reaches 1 only
        // after the switch.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.True(Exists("TitleThing"));
        Assert.False(Exists("MenuThing"));
        Assert.Equal("Title", engine.Scenes.ActiveScene.Name);
        Assert.True(engine.Scenes.IsLoading);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.False(Exists("TitleThing"));
        Assert.True(Exists("MenuThing"));
        Assert.Equal(1, DestroyProbe.Destroyed);
        Assert.Equal("Menu", op.Scene!.Name);
        Assert.False(engine.Scenes.IsLoading);
    }

    [Fact]
    public void Without_background_loading_a_load_switches_on_the_frame_it_was_asked_for()
    {
        engine.Scenes.LoadsInBackground = false;
        // This first frame makes the count at the end meaningful: one frame here plus one for the
        // load gives 2, so the load took no extra frame.
        host.Step();
        SceneManagement.LoadSceneAsync(1);
        Assert.False(Exists("MenuThing"));
        host.Step();
        Assert.True(Exists("MenuThing"));
        Assert.Equal(2, engine.Clock.FrameCount);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_a_step_sequence_can_wait_for_the_load()
    {
        engine.Scenes.LoadsInBackground = false;
        SceneManagement.LoadScene("Title");
        host.Step();
        var keeper = new GameObject("Keeper");
        var child = new GameObject("KeeperChild");
        // The parent must be set before the keep call below, because that call is made on the
        // child and has to reach Keeper through it.
        child.Transform.SetParent(keeper.Transform);
        var runner = keeper.AddComponent<SceneProbe>();
        SceneObject.DontDestroyOnLoad(child); // keeps its whole root
        // Made in the same scene but not kept, as the contrast: the switch must destroy it.
        var plain = new GameObject("Plain");

#pragma warning disable IDE0059 // the step sequence below writes it later; the compiler still needs a first value
        string? sceneAfterWait = null;
#pragma warning restore IDE0059
        // Runs on a component of the kept Keeper, so it survives the switch it waits for. Resuming
        // too early would record "Title" instead of "Menu".
        IEnumerator Sequence()
        {
            yield return SceneManagement.LoadSceneAsync("Menu");
            sceneAfterWait = SceneManagement.ActiveScene.Name;
        }

        runner.StartCoroutine(Sequence());
        host.RunFrames(3);
        Assert.Equal("Menu", sceneAfterWait);
        // These asserts use the object's conversion to bool, which is false for a destroyed object
        // even though the C# reference is not null.
        Assert.True(keeper);
        Assert.True(child);
        Assert.True(Exists("KeeperChild"));
        Assert.False(plain);
        Assert.False(Exists("TitleThing"));
    }

    [Fact]
    public void A_switch_ends_the_left_scene_s_glides_on_shared_materials_and_cameras_and_keeps_those_of_kept_objects()
    {
        engine.Scenes.LoadsInBackground = false;
        SceneManagement.LoadScene("Title");
        host.Step();
        // Four glides are set up: on a shared material, on a camera of the scene, on a kept
        // overlay, and one made only of a getter and a setter. Only the overlay's may outlast the
        // switch.
        var shared = new Tidewire.Platform.Rendering.Material { Color = Color.Black };
        var camera = new GameObject("Cam").AddComponent<Tidewire.Platform.Rendering.Camera>();
        camera.BackgroundColor = Color.Black;
        var overlay = new GameObject("Overlay").AddComponent<Tidewire.Platform.UI.CanvasGroup>();
        overlay.Alpha = 0f;
        SceneObject.DontDestroyOnLoad(overlay.GameObject);
        var holdFor = new GameObject("Holder");
        var looseGlide = Tween.To(() => holdFor.Transform.Position.X, x => holdFor.Transform.Position = new Vector3(x, 0, 0), 5f, 1f);

        shared.DoColor(Color.White, 1f);
        camera.DoBackgroundColor(Color.White, 1f);
        overlay.DoFade(1f, 1f);
        host.RunFrames(10);

        SceneManagement.LoadScene("Menu");
        host.Step();
        Assert.Equal("Menu", SceneManagement.ActiveScene.Name);
        // Read just after the switch. The range check proves the glide had started and not
        // finished; without it, the equality below would also hold for a glide that never ran or
        // was already complete.
        var reached = shared.Color;
        Assert.InRange(reached.R, 0.05f, 0.95f);
        host.RunFrames(90);

        // The material outlives the scene but its glide does not: it stays where the switch found it.
        Assert.Equal(reached, shared.Color);
        Assert.False(looseGlide.IsActive);
        Assert.Equal(1f, overlay.Alpha);
        // Zero also covers the overlay's fade, which ran to its end during the 90 frames and was
        // then removed.
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failed_async_load_is_logged_and_leaves_the_current_scene()
    {
        // Replaces the valid menu file before anything loads it, using a component type that is
        // not registered.
        content.Write("scenes/menu.scene.json", """{ "name": "m", "objects": [ { "name": "Bad", "components": [ { "type": "Nothing" } ] } ] }""");
        var errors = new List<string>();
        engine.LogReceived += e => errors.Add(e.Message);
        SceneManagement.LoadScene("Title");
        host.Step();
        // Turned off after Title is in place, so that the failure arrives within the single step
        // below.
        engine.Scenes.LoadsInBackground = false;

        var op = SceneManagement.LoadSceneAsync("Menu");
        host.Step();
        // A failed load still counts as done, so code waiting on IsDone does not wait forever;
        // Error is what tells failure from success.
        Assert.True(op.IsDone);
        Assert.IsType<SceneLoadException>(op.Error);
        Assert.Contains(errors, m => m.Contains("scenes/menu.scene.json: object 'Bad': unknown component type 'Nothing'", StringComparison.Ordinal));
        Assert.True(Exists("TitleThing"));
        Assert.Equal("Title", engine.Scenes.ActiveScene.Name);

        // A synchronous load reports the problem to its caller at once.
        Assert.Throws<SceneLoadException>(() => SceneManagement.LoadScene("Menu"));
    }

    [Fact]
    public void Any_scene_file_loads_by_path_and_is_numbered_when_it_is_in_the_list()
    {
        // Placed beside the content folder so that no list entry matches it. The Guid keeps names
        // from colliding between tests and runs.
        string outside = Path.Combine(content.Root, "..", $"loose-{Guid.NewGuid():N}.scene.json");
        File.WriteAllText(outside, SceneWith("LooseThing"));
        try
        {
            var op = engine.Scenes.LoadSceneFromFile(outside);
            host.Step();
            Assert.True(Exists("LooseThing"));
            // An unlisted scene gets build index -1 and takes its name from the file name, not
            // from the "x" inside it.
            Assert.Equal(-1, engine.Scenes.ActiveScene.BuildIndex);
            Assert.StartsWith("loose-", engine.Scenes.ActiveScene.Name, StringComparison.Ordinal);
            Assert.True(op.IsDone);

            // The full path is matched to the relative path in the list, so the scene gets the
            // listed name and number.
            engine.Scenes.LoadSceneFromFile(Path.Combine(content.Root, "scenes", "menu.scene.json"));
            host.Step();
            Assert.Equal("Menu", engine.Scenes.ActiveScene.Name);
            Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        }
        finally
        {
            // The file lies outside the content folder, so it is deleted here, even when an
            // assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void The_active_scene_loads_again_as_it_was_opened_by_number_or_from_its_file()
    {
        string outside = Path.Combine(content.Root, "..", $"loose-{Guid.NewGuid():N}.scene.json");
        File.WriteAllText(outside, SceneWith("LooseThing"));
        try
        {
            engine.Scenes.LoadSceneFromFile(outside);
            host.Step();
            // Renaming the live object means that LooseThing can be found again only if the reload
            // really rebuilt the scene.
            GameObject.Find("LooseThing")!.Name = "Touched";
            engine.Scenes.ReloadActiveScene();
            host.Step();
            Assert.True(Exists("LooseThing"));
            Assert.Equal(-1, engine.Scenes.ActiveScene.BuildIndex);

            // Read from the file again, in the background too: a change made since shows.
            File.WriteAllText(outside, SceneWith("ChangedThing"));
            var op = engine.Scenes.ReloadActiveSceneAsync();
            // Background parsing takes an unknown number of frames, so the host steps until the
            // operation ends. That includes ending in failure, hence the check of Error
            // afterwards.
            while (!op.IsDone)
            {
                host.Step();
            }

            Assert.Null(op.Error);
            Assert.True(Exists("ChangedThing"));

            SceneManagement.LoadScene("Menu");
            host.Step();
            SceneManagement.ReloadActiveScene();
            host.Step();
            Assert.Equal(("Menu", 1), (engine.Scenes.ActiveScene.Name, engine.Scenes.ActiveScene.BuildIndex));
            Assert.True(engine.Scenes.CanReloadActiveScene);

            // This scene is parsed from a string and handed over directly, so there is no file to
            // read again: the flag is false and a reload throws.
            engine.Scenes.LoadScene(SceneJson.ParseScene(SceneWith("MadeThing"), "made"));
            host.Step();
            Assert.False(engine.Scenes.CanReloadActiveScene);
            var refused = Assert.Throws<InvalidOperationException>(engine.Scenes.ReloadActiveScene);
            Assert.Contains("cannot be loaded again", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_scene_parsed_ahead_is_used_once_by_the_next_load_of_its_file()
    {
        string file = Path.Combine(content.Root, "scenes", "title.scene.json");
        // The object name differs from the one in the file on disk, so the name found after a load
        // tells which source was used.
        var parsed = SceneJson.ParseScene(SceneWith("CheckedThing"), file);
        // Stored under the full path, yet the load by the listed name "Title" must find it, so
        // both have to lead to the same file.
        engine.Scenes.UseParsed(file, parsed);

        // Another file's load leaves it waiting; the list entry of that file takes it instead of the file on disk.
        SceneManagement.LoadScene("Menu");
        host.Step();
        Assert.True(Exists("MenuThing"));
        SceneManagement.LoadScene("Title");
        host.Step();
        Assert.True(Exists("CheckedThing"));
        Assert.False(Exists("TitleThing"));

        // Used once: the next load reads the file.
        SceneManagement.LoadScene("Title");
        host.Step();
        Assert.True(Exists("TitleThing"));
    }

    [Fact]
    public async Task A_background_load_synthesises_the_songs_its_file_names_before_it_is_built()
    {
        content.Write("songs/tune.song.json", """{ "bpm": 140, "bars": 1, "seed": 77, "tail": 0.2, "tracks": [ { "name": "hat", "pattern": "x.x.x.x." } ] }""");
        content.Write("scenes/levels/level1.scene.json", """
            { "name": "level1", "objects": [ { "name": "Player", "components": [ { "type": "AudioSource", "fields": { "Clip": { "asset": "songs/tune.song.json" } } } ] } ] }
            """);
        // Checks the scan by itself first: it picks song assets out of the scene's raw text,
        // before any object is built.
        Assert.Equal(["songs/tune.song.json"], SongPrefetch.SongsIn(File.ReadAllText(Path.Combine(content.Root, "scenes/levels/level1.scene.json"))));

        string song = Path.Combine(content.Root, "songs/tune.song.json");
        // The baseline for this file's render count; the checks below compare against it and
        // expect exactly one more.
        int renders = SongLoader.RenderCountOf(song);
        var op = engine.Scenes.LoadSceneAsync("Level1");
        // No host step has run yet, so the extra render seen next can only come from the
        // background work, not from building the scene.
        await op.Parsing!;

        // Made while the file was read, off the main thread; the build finds it in the song cache.
        Assert.Equal(renders + 1, SongLoader.RenderCountOf(song));
        while (!op.IsDone)
        {
            host.Step();
        }

        Assert.Null(op.Error);
        // Still one more than the baseline: building the AudioSource reused the finished clip
        // instead of rendering the song again.
        Assert.Equal(renders + 1, SongLoader.RenderCountOf(song));
        Assert.NotNull(GameObject.Find("Player")!.GetComponent<AudioSource>()!.Clip);
    }
}
