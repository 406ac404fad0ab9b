namespace Tidewire.Platform.Rendering;

/// <summary>
/// The post-processing stack of a camera: bloom and vignette. Put it on the
/// camera's object; enabling and disabling the component switches both.
/// </summary>
public sealed class PostProcessing : RenderComponent
{
    protected override void CopySettings(RenderComponent target)
    {
        var p = (PostProcessing)target;
        p.BloomIntensity = BloomIntensity;
        p.BloomThreshold = BloomThreshold;
        p.VignetteIntensity = VignetteIntensity;
    }

    /// <summary>How much of the light above the threshold glows around it.</summary>
    public float BloomIntensity { get; set; } = 0.6f;

    /// <summary>Brightness (0..1) above which a pixel glows.</summary>
    public float BloomThreshold { get; set; } = 0.7f;

    /// <summary>How dark the corners get, 0..1.</summary>
    public float VignetteIntensity { get; set; } = 0.35f;

    /// <summary>The enabled stack on a camera's object, if any.</summary>
    public static PostProcessing? On(Camera camera)
    {
        var p = camera.GetComponent<PostProcessing>();
        return p is not null && p.IsActiveAndEnabled ? p : null;
    }
}
