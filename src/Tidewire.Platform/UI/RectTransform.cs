using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the
/// parent's rectangle), a pivot (fraction of its own), the pivot's offset from the anchors and
/// the size beyond what the anchors span. The anchored values are the truth; the plain local
/// position is kept in step so world positions (screen pixels on an overlay canvas) follow, and
/// a direct write to the local position (a tween moving a label) is read back into the
/// anchored position.
/// </summary>
public class RectTransform : Transform, ICopyable
{
    [SerializeField]
    Vector2 anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    Vector2 anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    Vector2 pivot = new(0.5f, 0.5f);

    [SerializeField]
    Vector2 anchoredPosition;

    [SerializeField]
    Vector2 sizeDelta = new(100f, 100f);

    Vector2 writtenLocal;
    bool written;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(() => anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(() => anchorMax = value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(() => pivot = value);
    }

    /// <summary>The pivot's offset from the point the anchors give it in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Reconcile();
            return anchoredPosition;
        }

        set => Change(() => anchoredPosition = value);
    }

    /// <summary>The size beyond the part of the parent the anchors span (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(() => sizeDelta = value);
    }

    /// <summary>The parent rect, if the parent is a UI element.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The element's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            return p is null ? sizeDelta : (p.Size * (anchorMax - anchorMin)) + sizeDelta;
        }
    }

    /// <summary>The element's rectangle in its own space, relative to its pivot (y up).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot * s, s);
        }
    }

    /// <summary>Sets the size on one axis, whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = ParentRect;
        float parentSpan = p is null ? 0f : (axis == 0 ? p.Size.X : p.Size.Y) * (axis == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y);
        var d = sizeDelta;
        if (axis == 0)
        {
            d.X = size - parentSpan;
        }
        else
        {
            d.Y = size - parentSpan;
        }

        SizeDelta = d;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        Change(() =>
        {
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
            anchoredPosition = Vector2.Zero;
            sizeDelta = Vector2.Zero;
        });
    }

    /// <summary>The four corners in world space (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The bounds of the element on screen in pixels, origin bottom-left (after the last layout pass).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var m = LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Where the anchors put the pivot, in the parent's space relative to the parent's pivot.</summary>
    Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p is null)
        {
            return Vector2.Zero;
        }

        var pr = p.Rect;
        return pr.Min + (pr.Size * Vector2.Lerp(anchorMin, anchorMax, pivot));
    }

    /// <summary>Takes in a local position written from outside since the last time the anchored values were applied.</summary>
    internal void Reconcile()
    {
        if (!written)
        {
            ApplyLocal();
            return;
        }

        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local != writtenLocal)
        {
            anchoredPosition = local - AnchorReference();
            writtenLocal = local;
        }
    }

    /// <summary>Writes the local position the anchored values give.</summary>
    internal void ApplyLocal()
    {
        var local = AnchorReference() + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            LocalPosition = new Vector3(local, lp.Z);
        }

        writtenLocal = local;
        written = true;
    }

    void Change(Action mutate)
    {
        ReconcileTree(this);
        mutate();
        ApplyTree(this);
    }

    static void ReconcileTree(RectTransform rt)
    {
        rt.Reconcile();
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c is RectTransform crt)
            {
                ReconcileTree(crt);
            }
        }
    }

    static void ApplyTree(RectTransform rt)
    {
        rt.ApplyLocal();
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c is RectTransform crt)
            {
                ApplyTree(crt);
            }
        }
    }

    /// <summary>Sets all five values at once, as a canvas or a layout does.</summary>
    internal void SetAll(Vector2 aMin, Vector2 aMax, Vector2 piv, Vector2 pos, Vector2 size)
    {
        Reconcile();
        if (aMin == anchorMin && aMax == anchorMax && piv == pivot && size == sizeDelta && written && pos == anchoredPosition)
        {
            return;
        }

        Change(() =>
        {
            anchorMin = aMin;
            anchorMax = aMax;
            pivot = piv;
            anchoredPosition = pos;
            sizeDelta = size;
        });
    }

    void ICopyable.CopyTo(SceneObject target)
    {
        if (target is RectTransform t)
        {
            t.anchorMin = anchorMin;
            t.anchorMax = anchorMax;
            t.pivot = pivot;
            t.anchoredPosition = anchoredPosition;
            t.sizeDelta = sizeDelta;
            t.writtenLocal = writtenLocal;
            t.written = written;
        }
    }

    /// <summary>Makes a UI object in code: a rect transform under <paramref name="parent"/> (or at the top), in the running engine.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = GameObject.CreateDetached<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        if (parent is not null)
        {
            rt.SetParent(parent, false);
        }

        // Under a live parent the object joins the parent's engine; under a template it stays detached.
        var engine = parent is null ? Engine.Require() : parent.GameObject.Owner;
        engine?.Attach(go);

        rt.ApplyLocal();
        return rt;
    }
}
