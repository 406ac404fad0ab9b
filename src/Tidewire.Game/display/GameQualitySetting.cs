using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Display;

/// <summary>
/// The seven quality toggles of the settings: restores the chosen level as the screen starts
/// (level 3 on the very first start) and applies the level of each toggle the player turns on.
/// </summary>
public sealed class GameQualitySetting : Behaviour
{
    /// <summary>The first start's level, and the level shown until the store says otherwise.</summary>
    public const int FirstStartLevel = 3;

    /// <summary>The value "FirstLogin" holds once a level was chosen.</summary>
    public const int FirstLoginMark = 10;

    public int QualityLevel = FirstStartLevel;
    public Toggle?[] Toggle = new Toggle?[7];

    public override void Start()
    {
        if (Store.HasKey(PrefKeys.FirstLogin))
        {
            QualityLevel = StoredSettings.QualityLevel(0);
            Apply(QualityLevel);
        }
        else
        {
            Apply(FirstStartLevel);
            Store.SetInt(PrefKeys.FirstLogin, FirstLoginMark);
        }

        // The toggle is shown on after the level is in force, so its own call only applies it again.
        if (QualityLevel >= 0 && QualityLevel < Toggle.Length && Toggle[QualityLevel] is { } shown)
        {
            shown.IsOn = true;
        }
    }

    public void VeryLow() => Apply(0);

    public void Low() => Apply(1);

    public void Medium() => Apply(2);

    public void High() => Apply(3);

    public void VeryHigh() => Apply(4);

    public void Ultra() => Apply(5);

    public void UltraPlus() => Apply(6);

    void Apply(int level)
    {
        QualityLevel = level;
        QualitySettings.SetQualityLevel(level, true);
    }
}
