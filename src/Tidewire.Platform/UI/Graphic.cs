using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>Something a canvas draws in its rect: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Hit by the pointer (even when fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a control's state adds (a button's pressed tint); white when none.</summary>
    internal Color StateTint = Color.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' draws UI but has no rect transform");

    /// <summary>The root canvas the graphic is drawn on, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>Alpha with the alpha groups above applied.</summary>
    public float GroupAlpha => CanvasGroup.AlphaAt(Transform);

    /// <summary>The size the graphic would like when a layout asks; 0 says "no opinion".</summary>
    public virtual float PreferredWidth => 0f;

    public virtual float PreferredHeight => 0f;

    /// <summary>Sets the colour's alpha only (fades use it).</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);
}
