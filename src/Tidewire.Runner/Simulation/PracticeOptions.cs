using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tidewire.Game.Level.Practice;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.Simulation;

/// <summary>`--practice-from POINT` and `--speed N` of `play` and `simulate`: the first level started is practised.</summary>
public sealed partial record PracticeOptions(string Point, int Speed)
{
    public const string Usage = """
          --practice-from POINT                levels: practise from start, crownN or sectionN (nothing is stored)
          --speed N                            practice speed in percent: 100, 85 or 70 (default 100)
        """;

    [GeneratedRegex("^(start|crown[1-9][0-9]?|section[1-9][0-9]?)$")]
    private static partial Regex PointName();

    /// <summary>Reads one of the two options at <paramref name="i"/>; false when the argument is neither.</summary>
    public static bool TryRead(IReadOnlyList<string> args, ref int i, ref string? point, ref int? speed)
    {
        switch (args[i])
        {
            case "--practice-from":
                string p = Commands.CommandLine.Value(args, ref i);
                point = PointName().IsMatch(p) ? p : throw new ArgumentException($"--practice-from wants start, crownN or sectionN, got '{p}'");
                return true;
            case "--speed":
                string s = Commands.CommandLine.Value(args, ref i);
                speed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && PracticeChoice.Speeds.Contains(n)
                    ? n
                    : throw new ArgumentException($"--speed wants 100, 85 or 70, got '{s}'");
                return true;
            default:
                return false;
        }
    }

    /// <summary>The options read, or null without --practice-from (a --speed alone is refused).</summary>
    public static PracticeOptions? From(string? point, int? speed) =>
        point is not null ? new PracticeOptions(point, speed ?? 100)
        : speed is not null ? throw new ArgumentException("--speed is the practice speed: give --practice-from too")
        : null;

    /// <summary>
    /// Refuses, before anything runs, a point the first scene's level does not have (with the points it
    /// has). A first scene that is no level (a menu) is not checked: which level is started from it, and
    /// so practised, is not known yet; that level logs a point it lacks when it starts.
    /// </summary>
    public void CheckPoint(SceneDocument scene)
    {
        if (Point == PracticeRun.StartLabel || LevelPoints(scene) is not { } points || points.Contains(Point))
        {
            return;
        }

        string level = scene.Name.Length > 0 ? scene.Name : "the level";
        throw new ArgumentException($"--practice-from {Point}: {level} has no such point; it has {string.Join(", ", points.Prepend(PracticeRun.StartLabel))}");
    }

    /// <summary>The labels of the scene's practice points in the order the scene lists them; null when the scene has no practice run.</summary>
    static List<string>? LevelPoints(SceneDocument scene)
    {
        bool practised = false;
        var labels = new List<string>();
        void Visit(IEnumerable<ObjectNode>? nodes)
        {
            foreach (var node in nodes ?? [])
            {
                foreach (var component in node.Components ?? [])
                {
                    practised |= component.Type == nameof(PracticeRun);
                    if (component.Type == nameof(PracticePoint) && component.Fields?["Label"] is JsonValue label && label.TryGetValue(out string? text))
                    {
                        labels.Add(text);
                    }
                }

                Visit(node.Children);
            }
        }

        Visit(scene.Objects);
        return practised ? labels : null;
    }

    /// <summary>Arms practice for the next level that starts on the engine of this thread.</summary>
    public void Arm() => PracticeSession.Current.Pending = new PracticeChoice(PracticeChoice.AnyScene, Point, Speed);
}
