using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>A level the game ships: its scene's name in the list and its script, generated once per test run.</summary>
public sealed class ShippedLevel
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Dictionary<string, Lazy<ShippedLevel>> Levels = new()
    {
        ["FirstLight"] = Load("FirstLight", "first-light"),
        ["Shelter"] = Load("Shelter", "shelter"),
        ["Crisis"] = Load("Crisis", "crisis"),
        ["City"] = Load("City", "city"),
        ["Winter"] = Load("Winter", "winter"),
    };

    ShippedLevel(string scene, string file)
    {
        Scene = scene;
        File = file;
        Result = LevelGenCommand.Generate(ScriptPath(file), Content);
    }

    /// <summary>The five levels by scene name, in carousel order.</summary>
    public static IEnumerable<string> Names => Levels.Keys;

    public static string ContentRoot => Content;

    public string Scene { get; }

    public string File { get; }

    public LevelGenCommand.Result Result { get; }

    public LevelGenerator Generator => Result.Generator;

    public LevelScript Script => Result.Script;

    /// <summary>The timing window the level promises each tapped turn, in seconds.</summary>
    public double Tolerance => Script.ToleranceMs / 1000.0;

    /// <summary>Song seconds to simulate: the finish, the start taps and the win's wait.</summary>
    public double Seconds => Generator.FinishTime + 6;

    public static ShippedLevel Of(string scene) => Levels[scene].Value;

    static string ScriptPath(string file) => Path.Combine(Content, "levels", file + ".level.json");

    static Lazy<ShippedLevel> Load(string scene, string file) => new(() => new ShippedLevel(scene, file));
}
