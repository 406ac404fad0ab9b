using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Display;

/// <summary>
/// Hides a costly scene object at the quality levels that cannot afford it, once as its scene
/// starts: a later change of level shows or hides nothing until the scene starts again.
/// </summary>
public sealed class QualityNF : Behaviour
{
    public int QualityLevel = 3;
    public GameObject? Gameobject;
    public bool VeryLow;
    public bool Low;
    public bool Medium;
    public bool High = true;
    public bool VeryHigh = true;
    public bool Ultra = true;
    public bool UltraPlus = true;

    public override void Start()
    {
        QualityLevel = Store.GetInt(PrefKeys.QualityLevelKey, QualityLevel);
        bool? kept = QualityLevel switch
        {
            0 => VeryLow,
            1 => Low,
            2 => Medium,
            3 => High,
            4 => VeryHigh,
            5 => Ultra,
            6 => UltraPlus,
            _ => null,
        };
        if (kept == false)
        {
            Gameobject?.SetActive(false);
        }
    }
}
