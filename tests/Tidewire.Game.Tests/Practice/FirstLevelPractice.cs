using System.Globalization;
using Tidewire.Platform.Storage;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Practice;

/// <summary>The first level, its script's points and speeds, and practice runs of it in the simulator.</summary>
static class FirstLevelPractice
{
    public const string Scene = "FirstLight";

    public static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    public static LevelGenerator Generator => Level.Value.Generator;

    public static LevelScript Script => Level.Value.Script;

    /// <summary>Every point the level can be practised from besides its start: three crowns and the six sections after the first.</summary>
    public static readonly string[] Points = ["crown1", "crown2", "crown3", "section2", "section3", "section4", "section5", "section6", "section7"];

    /// <summary>The song time a point sets off at, as the level generator placed it.</summary>
    public static double TimeOf(string point) => Generator.PracticeStarts().Single(s => s.Label == point).Time;

    /// <summary>A preference file with progress, the guide on and the counters read (so a won run would be reported).</summary>
    public static string SeededPrefs(out IReadOnlyDictionary<string, object> seeded)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("GuideLine", 1);
        store.SetInt("Web", 1);
        store.SetInt("FirstLight_Percentage", 12);
        store.SetString("FirstLight_Unlocked", "true");
        seeded = store.Snapshot();
        string file = Path.Combine(Directory.CreateTempSubdirectory("tidewire-practice-").FullName, "prefs.json");
        File.WriteAllText(file, store.ToJson());
        return file;
    }

    public static SimulationReport Run(string point, int speed, double seconds, double fps, string? prefs = null, bool autoplay = true, Action<Platform.Engine, int>? beforeFrame = null, params string[] extra)
    {
        var args = new List<string>
        {
            Scene, "--practice-from", point, "--speed", speed.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--fps", fps.ToString(CultureInfo.InvariantCulture),
        };
        if (autoplay)
        {
            args.Add("--autoplay");
        }

        if (prefs is not null)
        {
            args.AddRange(["--prefs", prefs]);
        }

        args.AddRange(extra);
        return new Simulator(SimulateOptions.Parse(args)) { BeforeFrame = beforeFrame }.Run();
    }
}
