namespace Tidewire.Platform.Storage;

/// <summary>
/// Decides what a key holds when a save finds that another instance wrote the file since this
/// one read it, and this one changed the key too. Rules are chosen by the key's suffix (the
/// longest registered suffix that ends the key); keys without a rule take this instance's newer
/// write. Rules see both values only when both exist: a deletion is a newer write like any other.
/// </summary>
public sealed class PreferenceMergeRules
{
    readonly Lock gate = new();
    KeyValuePair<string, Func<object, object, object>>[] bySuffix = [];

    /// <summary>The rules stores use unless given others: the game registers its own here at boot.</summary>
    public static PreferenceMergeRules Shared { get; } = new();

    /// <summary>The larger number wins (ints with ints, floats with floats); otherwise the newer write.</summary>
    public static object Larger(object stored, object mine) => (stored, mine) switch
    {
        (int a, int b) => Math.Max(a, b),
        (float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : Math.Max(a, b),
        _ => mine,
    };

    /// <summary>A rule under which <paramref name="value"/>, once written by either side, stays.</summary>
    public static Func<object, object, object> Sticky(object value) =>
        (stored, mine) => stored.Equals(value) ? stored : mine;

    /// <summary>Keys ending in <paramref name="suffix"/> merge by <paramref name="rule"/>(stored, mine); a second call for a suffix replaces its rule.</summary>
    public void Add(string suffix, Func<object, object, object> rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        ArgumentNullException.ThrowIfNull(rule);
        lock (gate)
        {
            // Longest first, so "_BestTime" is not taken by a rule for "Time".
            bySuffix = [.. bySuffix.Where(r => r.Key != suffix).Append(new(suffix, rule)).OrderByDescending(r => r.Key.Length)];
        }
    }

    /// <summary>What <paramref name="key"/> holds after a merge; null means it is deleted.</summary>
    public object? Merge(string key, object? stored, object? mine)
    {
        if (stored is null || mine is null)
        {
            return mine;
        }

        foreach (var (suffix, rule) in bySuffix)
        {
            if (key.EndsWith(suffix, StringComparison.Ordinal))
            {
                return rule(stored, mine);
            }
        }

        return mine;
    }
}
