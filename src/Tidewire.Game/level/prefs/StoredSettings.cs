using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Level.Prefs;

/// <summary>
/// Reads the stored settings the screens rely on, each brought into its range as it is read: a
/// value out of range (a hand-edited file, an older or damaged one) is taken as the nearest one in
/// range, and that repaired value is stored, so the next reader finds it right.
/// </summary>
public static class StoredSettings
{
    /// <summary>The audio offset's range in seconds: what the delay screen's slider offers.</summary>
    public const float MaxDelay = 1f;

    /// <summary>The graphics quality levels, 0 to this.</summary>
    public const int MaxQualityLevel = 6;

    /// <summary>
    /// "MusicDelay" in seconds, −1 to 1; 0 when missing. Not a number counts as no offset, an
    /// infinite one as the end of the range it points to.
    /// </summary>
    public static float MusicDelay()
    {
        if (!Store.HasKey(PrefKeys.MusicDelay))
        {
            return 0f;
        }

        float stored = Store.GetFloat(PrefKeys.MusicDelay);
        float delay = float.IsNaN(stored) ? 0f : Math.Clamp(stored, -MaxDelay, MaxDelay);
        return Repaired(PrefKeys.MusicDelay, stored, delay);
    }

    /// <summary>"levelNum", the carousel position, 0 to <paramref name="last"/>; 0 stored when missing.</summary>
    public static int LevelNum(int last)
    {
        if (!Store.HasKey(PrefKeys.LevelNum))
        {
            Store.SetInt(PrefKeys.LevelNum, 0);
            return 0;
        }

        int stored = Store.GetInt(PrefKeys.LevelNum);
        return Repaired(PrefKeys.LevelNum, stored, Math.Clamp(stored, 0, Math.Max(0, last)));
    }

    /// <summary>The stored quality level, 0 to 6, or <paramref name="whenMissing"/> when none is stored.</summary>
    public static int QualityLevel(int whenMissing)
    {
        if (!Store.HasKey(PrefKeys.QualityLevelKey))
        {
            return whenMissing;
        }

        int stored = Store.GetInt(PrefKeys.QualityLevelKey);
        return Repaired(PrefKeys.QualityLevelKey, stored, Math.Clamp(stored, 0, MaxQualityLevel));
    }

    static float Repaired(string key, float stored, float value)
    {
        // Compared as bits: NaN is not equal to itself.
        if (BitConverter.SingleToInt32Bits(stored) != BitConverter.SingleToInt32Bits(value))
        {
            Store.SetFloat(key, value);
        }

        return value;
    }

    static int Repaired(string key, int stored, int value)
    {
        if (stored != value)
        {
            Store.SetInt(key, value);
        }

        return value;
    }
}
