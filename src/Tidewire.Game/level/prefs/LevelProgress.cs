using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Level.Prefs;

/// <summary>
/// The five progress keys of a level (its identifier plus a suffix) and the
/// rules the screens that write them share.
/// </summary>
public static class LevelProgress
{
    public const string WinedSuffix = "_Wined";
    public const string CrownSuffix = "_Crown";
    public const string DiamondSuffix = "_Diamond";
    public const string PercentageSuffix = "_Percentage";
    public const string UnlockedSuffix = "_Unlocked";

    /// <summary>string "true"/"false": ever won; also marks that the level's keys exist.</summary>
    public static string Wined(string level) => level + WinedSuffix;

    /// <summary>int 0..3: best crowns at the end of a won run.</summary>
    public static string Crown(string level) => level + CrownSuffix;

    /// <summary>int: best diamond count of any finished run.</summary>
    public static string Diamond(string level) => level + DiamondSuffix;

    /// <summary>int 0..100: best progress of any finished run.</summary>
    public static string Percentage(string level) => level + PercentageSuffix;

    /// <summary>string "true": the level is open.</summary>
    public static string Unlocked(string level) => level + UnlockedSuffix;

    /// <summary>
    /// Before a level is shown for the first time (its win flag missing), writes
    /// "false", 0, 0, 0 and "true" in this order. Returns whether it wrote.
    /// </summary>
    public static bool EnsureFirstDisplay(string level)
    {
        if (Store.HasKey(Wined(level)))
        {
            return false;
        }

        Store.SetString(Wined(level), "false");
        Store.SetInt(Crown(level), 0);
        Store.SetInt(Diamond(level), 0);
        Store.SetInt(Percentage(level), 0);
        Store.SetString(Unlocked(level), "true");
        return true;
    }

    /// <summary>Stores <paramref name="value"/> only when it beats the stored value (a missing key counts as 0).</summary>
    public static void RaiseInt(string key, int value)
    {
        if (Store.GetInt(key) < value)
        {
            Store.SetInt(key, value);
        }
    }
}
