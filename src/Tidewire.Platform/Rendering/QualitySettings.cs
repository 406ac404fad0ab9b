using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// The graphics quality level (0 VeryLow .. 6 UltraPlus). Setting a level takes
/// effect from the next frame drawn and is kept in the preference store.
/// </summary>
public static class QualitySettings
{
    /// <summary>The preference key the level is kept under.</summary>
    public const string QualityLevelKey = "QualityLevelKey";

    public static IReadOnlyList<string> Names { get; } = [.. QualityTable.Levels.Select(l => l.Name)];

    /// <summary>Keeps a chosen level; the host wires it to the preference store.</summary>
    public static Action<Engine, int>? LevelStore { get; set; }

    public static int GetQualityLevel() => World.QualityLevel;

    /// <summary>The table row of the current level.</summary>
    public static QualityLevel Current => QualityTable.Levels[World.QualityLevel];

    /// <summary>
    /// Applies a level at once and stores it. Expensive changes (anti-aliasing)
    /// are always applied with the level: the flag exists for callers that pass it.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        var engine = Engine.Require();
        int level = Math.Clamp(index, 0, QualityTable.Levels.Count - 1);
        RenderWorld.Of(engine).QualityLevel = level;
        LevelStore?.Invoke(engine, level);
    }

    static RenderWorld World => RenderWorld.Of(Engine.Require());
}
