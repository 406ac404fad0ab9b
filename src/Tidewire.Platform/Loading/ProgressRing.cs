using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Loading;

/// <summary>Shows a slider's value as the fill of a (circular) picture, every frame.</summary>
public class ProgressRing : Behaviour
{
    public Slider? Slider { get; set; }
    public Image? Ring { get; set; }

    public override void Update()
    {
        if (Slider is { } s && Ring is { } r)
        {
            r.FillAmount = s.NormalizedValue;
        }
    }
}
