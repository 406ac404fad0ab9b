using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// The graphics quality level (0 VeryLow .. 6 UltraPlus). Setting a level takes
/// effect from the next frame drawn and is kept in the preference store.
/// </summary>
public static class QualitySettings
{
    /// <summary>The preference key the level is kept under.</summary>
    public const string QualityLevelKey = PreferenceKeys.QualityLevelKey;

    public static IReadOnlyList<string> Names { get; } = [.. QualityTable.Levels.Select(l => l.Name)];

    public static int GetQualityLevel() => World.QualityLevel;

    /// <summary>Applies the level kept in the preference store, if there is one (hosts call it at start-up).</summary>
    public static void RestoreStoredLevel()
    {
        var engine = Engine.Require();
        if (engine.Prefs.HasKey(QualityLevelKey))
        {
            int level = Math.Clamp(engine.Prefs.GetInt(QualityLevelKey, QualityTable.DefaultLevel), 0, QualityTable.Levels.Count - 1);
            engine.RenderWorld.QualityLevel = level;
        }
    }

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
        engine.RenderWorld.QualityLevel = level;
        engine.Prefs.SetInt(QualityLevelKey, level);
    }

    static RenderWorld World => Engine.Require().RenderWorld;
}
