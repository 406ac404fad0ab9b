using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (the scroll
/// rect itself when not set), kept so the content never leaves a gap where it could fill the
/// viewport. Everything under the viewport is clipped to it. Normalized positions are 0 at the
/// bottom/left end and 1 at the top/right.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Off lets the content move anywhere.</summary>
    public bool Clamped { get; set; } = true;

    public UiEvent<Vector2> OnValueChanged { get; set; } = new();

    public bool IsDragging { get; private set; }

    RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public override void LateUpdate()
    {
        if (Clamped && !IsDragging)
        {
            ClampContent();
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = eventData.Button == 0;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is not { } content)
        {
            return;
        }

        float scale = MathF.Abs(ViewRect.LossyScale.Y) > 1e-6f ? ViewRect.LossyScale.Y : 1f;
        var d = eventData.Delta / scale;
        if (!Horizontal)
        {
            d.X = 0;
        }

        if (!Vertical)
        {
            d.Y = 0;
        }

        if (d == Vector2.Zero)
        {
            return;
        }

        content.AnchoredPosition += d;
        if (Clamped)
        {
            ClampContent();
        }

        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <summary>How far the content can travel on each axis, in the viewport's units.</summary>
    Vector2 Travel()
    {
        if (Content is not { } c)
        {
            return Vector2.Zero;
        }

        var t = c.Size - ViewRect.Size;
        return new Vector2(MathF.Max(0, t.X), MathF.Max(0, t.Y));
    }

    /// <summary>The content's offset from its resting place (top-left edges aligned), in viewport units: x ≤ 0 moves left, y ≥ 0 moves up.</summary>
    Vector2 Offset()
    {
        if (Content is not { } c)
        {
            return Vector2.Zero;
        }

        var vb = Bounds(ViewRect);
        var cb = Bounds(c);
        return new Vector2(cb.XMin - vb.XMin, cb.YMax - vb.YMax);
    }

    Rect Bounds(RectTransform rt)
    {
        // The rect in the viewport's space.
        var view = ViewRect;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    void ClampContent()
    {
        if (Content is not { } c)
        {
            return;
        }

        var travel = Travel();
        var off = Offset();
        var want = new Vector2(Math.Clamp(off.X, -travel.X, 0f), Math.Clamp(off.Y, 0f, travel.Y));
        if (want != off)
        {
            c.AnchoredPosition += want - off;
        }
    }

    /// <summary>0 shows the bottom end of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var t = Travel().Y;
            return t <= 0 ? 1f : 1f - Math.Clamp(Offset().Y / t, 0f, 1f);
        }

        set
        {
            if (Content is { } c)
            {
                Canvas.ForceUpdateCanvases();
                float want = (1f - Math.Clamp(value, 0f, 1f)) * Travel().Y;
                c.AnchoredPosition += new Vector2(0f, want - Offset().Y);
            }
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var t = Travel().X;
            return t <= 0 ? 0f : Math.Clamp(-Offset().X / t, 0f, 1f);
        }

        set
        {
            if (Content is { } c)
            {
                Canvas.ForceUpdateCanvases();
                float want = -Math.Clamp(value, 0f, 1f) * Travel().X;
                c.AnchoredPosition += new Vector2(want - Offset().X, 0f);
            }
        }
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
}
