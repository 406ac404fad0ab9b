using System.Numerics;
using Tidewire.Platform.UI;

namespace EsayAnimation;

/// <summary>Grows an interface element from nothing to the size it had when first shown.</summary>
public class EasyAnimation_Enlarge : EsayAnimationTemplateMethod
{
    public RectTransform? rectTransform;
    public Vector3 rectSize = Vector3.One;

    protected override void Easy_Animation_Awake()
    {
        rectTransform = Transform as RectTransform;
        rectSize = Transform.LocalScale;
    }

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        Transform.LocalScale = rectSize * Progress(time);
        return true;
    }
}
