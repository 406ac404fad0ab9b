/*
 * Supplies the scale step for the inherited playback loop, which passes in time fractions.
 */
using System.Numerics;

namespace EsayAnimation;

/// <summary>Scales any object between two sizes.</summary>
public class EasyAnimation_Enlarge_Object : EsayAnimationTemplateMethod
{
    public Vector3 fromScale = Vector3.Zero;
    public Vector3 toScale = Vector3.One;

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        // The blend is unclamped: with default sizes, BackEaseOut peaks near 1.1 before settling
        // at 1.
        Transform.LocalScale = fromScale + ((toScale - fromScale) * Progress(time));
        return true;
    }
}
