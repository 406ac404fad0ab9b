using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// Lines up the active children one after another (top to bottom, or left to right) inside the
/// padding, with spacing between them. With "control child size" a child gets its preferred
/// size on the line's axis and the inner size across; "force expand" shares out the room left.
/// Children are anchored to the group's top-left corner.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Which axis the children follow each other along: 0 horizontal, 1 vertical.</summary>
    protected abstract int MainAxis { get; }

    public RectTransform RectTransform => (RectTransform)Transform;

    // Kept between passes, since the layout runs every frame; a group never lays itself out re-entrantly.
    readonly List<RectTransform> laidOut = [];
    float[] sizes = [];
    float[] flexes = [];

    List<RectTransform> LaidOutChildren()
    {
        var list = laidOut;
        list.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c is RectTransform rt && c.GameObject.ActiveSelf && !LayoutUtility.IgnoresLayout(rt))
            {
                list.Add(rt);
            }
        }

        return list;
    }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    float PadTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    float ChildSize(RectTransform c, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.Size.X : c.Size.Y);

    /// <summary>The size the group needs on an axis for its children's preferred (or current) sizes.</summary>
    public float PreferredSize(int axis)
    {
        var children = LaidOutChildren();
        float total = 0f;
        foreach (var c in children)
        {
            float s = ChildSize(c, axis);
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }

        if (axis == MainAxis && children.Count > 1)
        {
            total += Spacing * (children.Count - 1);
        }

        return total + PadTotal(axis);
    }

    /// <summary>Sets the children's sizes and positions on one axis.</summary>
    internal void Arrange(int axis)
    {
        var children = LaidOutChildren();
        if (children.Count == 0)
        {
            return;
        }

        var own = RectTransform.Size;
        float inner = (axis == 0 ? own.X : own.Y) - PadTotal(axis);
        float align = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
        if (axis != MainAxis)
        {
            foreach (var c in children)
            {
                float s;
                if (Controls(axis))
                {
                    float flex = Expands(axis) ? 1f : LayoutUtility.GetFlexibleSize(c, axis);
                    s = flex > 0 ? inner : MathF.Min(inner, LayoutUtility.GetPreferredSize(c, axis));
                    s = MathF.Max(s, LayoutUtility.GetMinSize(c, axis));
                }
                else
                {
                    s = axis == 0 ? c.Size.X : c.Size.Y;
                }

                Place(c, axis, PadStart(axis) + ((inner - s) * align), s);
            }

            return;
        }

        if (sizes.Length < children.Count)
        {
            sizes = new float[children.Count];
            flexes = new float[children.Count];
        }

        float used = Spacing * (children.Count - 1);
        float flexTotal = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], axis);
            flexes[i] = Expands(axis) ? MathF.Max(1f, LayoutUtility.GetFlexibleSize(children[i], axis)) : LayoutUtility.GetFlexibleSize(children[i], axis);
            flexTotal += flexes[i];
            used += sizes[i];
        }

        float extra = inner - used;
        float pos = PadStart(axis);
        bool share = extra > 0 && flexTotal > 0;
        if (extra > 0 && !share)
        {
            pos += extra * align;
        }

        for (int i = 0; i < children.Count; i++)
        {
            float slot = sizes[i] + (share ? extra * flexes[i] / flexTotal : 0f);
            if (Controls(axis))
            {
                Place(children[i], axis, pos, slot);
            }
            else
            {
                Place(children[i], axis, pos + ((slot - sizes[i]) * align), sizes[i]);
            }

            pos += slot + Spacing;
        }
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the group's left (axis 0) or top (axis 1).</summary>
    static void Place(RectTransform c, int axis, float pos, float size)
    {
        var aMin = c.AnchorMin;
        var aMax = c.AnchorMax;
        var ap = c.AnchoredPosition;
        var sd = c.SizeDelta;
        var pv = c.Pivot;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            sd.X = size;
            ap.X = pos + (pv.X * size);
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            sd.Y = size;
            ap.Y = -pos - ((1f - pv.Y) * size);
        }

        c.SetAll(aMin, aMax, pv, ap, sd);
    }
}

/// <summary>Children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>How a content size fitter sizes an axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its element to what the element's content prefers (a list that grows with its rows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
        {
            return;
        }

        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (MathF.Abs(current - size) > 1e-4f)
        {
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}

/// <summary>The layout pass: fitters bottom-up, then per element its fitter and group, width before height, top-down.</summary>
static class UiLayout
{
    public static void Run(Engine engine)
    {
        var canvases = engine.Ui.LayoutOrder;
        UiDrawList.SortedRootCanvases(engine, canvases);
        foreach (var canvas in canvases)
        {
            canvas.FitToScreen();
            FitBottomUp(canvas.RectTransform);
            Arrange(canvas.RectTransform);
        }
    }

    static void FitBottomUp(RectTransform rt)
    {
        if (!rt.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var children = rt.Children;

        for (int i = 0; i < children.Count; i++)

        {

            var c = children[i];
            if (c is RectTransform crt)
            {
                FitBottomUp(crt);
            }
        }

        if (rt.GameObject.GetComponent<ContentSizeFitter>() is { } f && f.IsActiveAndEnabled)
        {
            f.Fit(0);
            f.Fit(1);
        }
    }

    static void Arrange(RectTransform rt)
    {
        if (!rt.GameObject.ActiveInHierarchy)
        {
            return;
        }

        rt.Reconcile();
        var fitter = rt.GameObject.GetComponent<ContentSizeFitter>();
        var group = rt.GameObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        for (int axis = 0; axis < 2; axis++)
        {
            if (fitter is not null && fitter.IsActiveAndEnabled)
            {
                fitter.Fit(axis);
            }

            if (group is not null && group.IsActiveAndEnabled)
            {
                group.Arrange(axis);
            }
        }

        rt.ApplyLocal();
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c is RectTransform crt)
            {
                Arrange(crt);
            }
        }
    }
}
