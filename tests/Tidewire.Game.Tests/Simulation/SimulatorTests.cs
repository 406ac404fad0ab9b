/*
 * Runs whole simulations against a tiny content folder and checks the report they produce. The
 * constructor writes a scene, a scene list, an input script and a preference file into a temporary
 * directory, and Run points a Simulator at it. TapCounter is the scene's only logic: scripted taps
 * drive its Update, which leaves traces in its fields, the preferences and the log. The tests read
 * those traces back from the report, some also from its JSON.
 */
using System.Text.Json.Nodes;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Simulation;

/// <summary>Counts taps and stores them: a stand-in for a scene's logic that the report must show.</summary>
public sealed class TapCounter : Behaviour
{
    public int Taps;
    public float Step = 1;

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            Taps++;
            Prefs.SetInt("taps", Taps);
            Prefs.SetFloat("step", Step);
        }

        // Runs in the same Update as the second tap, after that tap has stored 2. Raising the
        // count to 3 keeps the error from being logged again on each later frame, so the field
        // ends at 3 while the preference stays at 2.
        if (Taps == 2)
        {
            Log.Error("two taps seen");
            Taps++;
        }
    }
}

public sealed class SimulatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own directory and Dispose removes
    /// it afterwards.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("tidewire-sim-").FullName;

    public SimulatorTests()
    {
        // The scene names its component as plain text, so the type has to be registered before a
        // simulator builds the scene.
        TypeRegistry.Register(typeof(TapCounter).Assembly);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // Step is 2.5 here against a default of 1 in the class, so a dump of 2.5 proves that the
        // scene value was applied.
        File.WriteAllText(Path.Combine(root, "scenes", "taps.scene.json"), """
            { "name": "Taps", "objects": [ { "name": "Counter", "components": [ { "type": "TapCounter", "fields": { "Step": 2.5 } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "scenes", "scenes.json"), """[ { "name": "Taps", "path": "scenes/taps.scene.json" } ]""");
        // At 60 frames a second, 0.5 s is about frame 30, so both taps fall well inside a 60-frame
        // run.
        File.WriteAllText(Path.Combine(root, "taps.json"), """[ { "frame": 2, "tap": "pointer" }, { "time": 0.5, "tap": "pointer" } ]""");
        var seed = PreferenceStore.InMemory();
        seed.SetString("seeded", "yes");
        File.WriteAllText(Path.Combine(root, "prefs.json"), seed.ToJson());
    }

    public void Dispose() => Directory.Delete(root, true);

    SimulationReport Run(params string[] args)
    {
        var sim = new Simulator(SimulateOptions.Parse(args)) { ContentRoot = root };
        return sim.Run();
    }

    /// <summary>
    /// The same scene is named in three ways: by its listed name, by its index in scenes.json and
    /// by its path under the content root.
    /// </summary>
    [Theory]
    [InlineData("Taps")]
    [InlineData("0")]
    [InlineData("scenes/taps.scene.json")]
    public void A_scene_runs_with_scripted_input_and_reports_fields_errors_and_prefs(string scene)
    {
        var report = Run(scene, "--frames", "60", "--input", Path.Combine(root, "taps.json"),
            "--prefs", Path.Combine(root, "prefs.json"), "--dump", "Counter/TapCounter/Taps", "--dump", "Counter/TapCounter/Step");
        Assert.Equal(60, report.Frames);
        Assert.Equal(1.0, report.GameTime, 6);
        Assert.Equal(3, (int)report.Dumps["Counter/TapCounter/Taps"]!);
        Assert.Equal(2.5f, (float)report.Dumps["Counter/TapCounter/Step"]!);
        Assert.Contains(report.Errors, e => e.Message == "two taps seen");
        Assert.Equal(2, (int)report.Prefs["taps"]!);
        Assert.Equal("yes", (string)report.Prefs["seeded"]!);

        var json = JsonNode.Parse(report.ToJson())!;
        Assert.Equal(60, (int)json["frames"]!);
        Assert.Equal("two taps seen", (string)json["errors"]![0]!["message"]!);
    }

    [Fact]
    public void Set_changes_a_field_before_the_first_frame_and_a_bad_dump_is_an_error()
    {
        // The value from --set must win over the scene's 2.5. The second dump names an object that
        // does not exist, which must add an error without losing the first dump or stopping the
        // run.
        var report = Run("Taps", "--seconds", "0.1", "--set", "Counter/TapCounter/Step=4", "--dump", "Counter/TapCounter/Step", "--dump", "Nobody/TapCounter/Step");
        Assert.Equal(4f, (float)report.Dumps["Counter/TapCounter/Step"]!);
        Assert.Contains(report.Errors, e => e.Message.Contains("Nobody", StringComparison.Ordinal));
        // 0.1 s at the default 60 frames a second is 6 frames.
        Assert.Equal(6, report.Frames);
    }

    [Fact]
    public void Non_finite_floats_are_written_as_words_and_the_rest_of_the_report_stays()
    {
        var seed = PreferenceStore.InMemory();
        seed.SetFloat("nan", float.NaN);
        seed.SetFloat("inf", float.PositiveInfinity);
        seed.SetFloat("MusicDelay", 0.25f);
        var seedFile = Path.Combine(root, "odd-prefs.json");
        File.WriteAllText(seedFile, seed.ToJson());

        // The infinity enters as text through --set and has to survive parsing, the run and the
        // JSON writer.
        var report = Run("Taps", "--frames", "2", "--prefs", seedFile, "--set", "Counter/TapCounter/Step=-Infinity", "--dump", "Counter/TapCounter/Step",
            "--dump", "Counter/Transform/Position");
        var json = JsonNode.Parse(report.ToJson())!;

        Assert.Equal("NaN", (string)json["prefs"]!["nan"]!);
        Assert.Equal("Infinity", (string)json["prefs"]!["inf"]!);
        Assert.Equal(0.25f, (float)json["prefs"]!["MusicDelay"]!);
        Assert.Equal("-Infinity", (string)json["dumps"]!["Counter/TapCounter/Step"]!);
        // Lists of finite numbers (a vector) are left as they are.
        Assert.Equal(3, json["dumps"]!["Counter/Transform/Position"]!.AsArray().Count);
        Assert.Equal(2, (int)json["frames"]!);
    }

    [Fact]
    public void An_unknown_scene_fails_with_a_message()
    {
        var ex = Assert.Throws<ArgumentException>(() => Run("Nowhere", "--frames", "1"));
        Assert.Contains("Nowhere", ex.Message, StringComparison.Ordinal);
    }
}
