using Tidewire.Platform.UI;

namespace EsayAnimation;

/// <summary>Fades an image's alpha; on an object without an image it does nothing and ends at once.</summary>
public class EasyAnimation_Fade : EsayAnimationTemplateMethod
{
    public float startAlpha;
    public float endAlpha;
    public Image? image;
    public bool isImage;

    protected override void Easy_Animation_Awake()
    {
        image = GetComponent<Image>();
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(startAlpha);
            isImage = true;
        }
    }

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        if (!isImage || image is null)
        {
            return false;
        }

        image.Color = image.Color.WithAlpha(startAlpha + ((endAlpha - startAlpha) * Progress(time)));
        return true;
    }

    /// <summary>Only the alpha goes back; the transform is not this animation's.</summary>
    public override void Rese()
    {
        if (isImage && image is not null)
        {
            image.Color = image.Color.WithAlpha(startAlpha);
        }
    }
}
