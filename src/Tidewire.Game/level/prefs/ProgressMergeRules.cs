using Tidewire.Platform.Storage;

namespace Tidewire.Game.Level.Prefs;

/// <summary>
/// How a level's progress keys settle when two games on one machine both saved: nothing a
/// player achieved in either is lost. A win and an unlock stay; crowns, diamonds and the
/// percentage keep the larger value. Every other key takes the newer write.
/// </summary>
public static class ProgressMergeRules
{
    public static void Register(PreferenceMergeRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        rules.Add(LevelProgress.WinedSuffix, PreferenceMergeRules.Sticky("true"));
        rules.Add(LevelProgress.CrownSuffix, PreferenceMergeRules.Larger);
        rules.Add(LevelProgress.DiamondSuffix, PreferenceMergeRules.Larger);
        rules.Add(LevelProgress.PercentageSuffix, PreferenceMergeRules.Larger);
        rules.Add(LevelProgress.UnlockedSuffix, PreferenceMergeRules.Sticky("true"));
    }
}
