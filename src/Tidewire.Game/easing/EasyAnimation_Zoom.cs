/*
 * Supplies a shrinking scale step to the inherited playback loop; the captured scale returns only
 * through Rese, as on disable.
 */
using System.Numerics;
using Tidewire.Platform.UI;

namespace EsayAnimation;

/// <summary>Shrinks an interface element away to nothing.</summary>
public class EasyAnimation_Zoom : EsayAnimationTemplateMethod
{
    public RectTransform? rectTransform;

    protected override void Easy_Animation_Awake() => rectTransform = Transform as RectTransform;

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        // Counts down from one, not from the element's own scale: progress 0.25 gives 0.75.
        Transform.LocalScale = Vector3.One - new Vector3(Progress(time));
        return true;
    }
}
