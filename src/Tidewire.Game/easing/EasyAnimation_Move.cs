using System.Numerics;

namespace EsayAnimation;

/// <summary>
/// Slides an object by <see cref="vector_To"/> from where each playback starts (or, inverted,
/// from that offset back to the start). It has no rest state of its own: it stays where it ended.
/// </summary>
public class EasyAnimation_Move : EsayAnimationTemplateMethod
{
    public Vector3 vector_To;
    public bool isInversion;
    public Vector3 nowPos;

    protected override void PrimitiveOperation_Start()
    {
        ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);
        nowPos = Transform.LocalPosition;
    }

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        float p = Progress(time);
        float k = isInversion ? 1f - p : p;
        Transform.LocalPosition = (vector_To * k) + nowPos;
        return true;
    }

    public override void Rese()
    {
    }
}
