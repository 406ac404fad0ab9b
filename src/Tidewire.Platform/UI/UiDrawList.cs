using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// One graphic as the screen shows it: bounds in screen pixels (origin bottom-left), its centre,
/// unrotated size and turn, its colour with state tint and group alpha applied, the clip from
/// masks and scroll views above it, and whether the pointer can hit it.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Rect ScreenRect,
    Vector2 Center,
    Vector2 Size,
    float AngleDegrees,
    Color Color,
    Rect? Clip,
    bool BlocksRaycasts,
    float Scale);

/// <summary>
/// Walks the enabled root canvases in drawing order (sorting order, then the order they were
/// enabled) and each tree depth-first in sibling order: later items draw over earlier ones, and
/// the pointer hits the last item under it. The painter and the event system share this order.
/// </summary>
public static class UiDrawList
{
    /// <summary>The running engine's root canvases in drawing order.</summary>
    public static List<Canvas> SortedRootCanvases(Engine engine)
    {
        var list = new List<Canvas>();
        SortedRootCanvases(engine, list);
        return list;
    }

    /// <summary>The root canvases in drawing order into <paramref name="list"/> (cleared first): the walks of every frame keep one list each.</summary>
    public static void SortedRootCanvases(Engine engine, List<Canvas> list)
    {
        list.Clear();
        foreach (var c in engine.Ui.Canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform)
            {
                list.Add(c);
            }
        }

        list.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
    }

    /// <summary>Everything to draw, back to front.</summary>
    public static List<UiDrawItem> Collect(Engine engine)
    {
        var items = new List<UiDrawItem>();
        Collect(engine, items);
        return items;
    }

    /// <summary>Everything to draw, back to front, into <paramref name="items"/> (cleared first), so a caller can keep one list.</summary>
    public static void Collect(Engine engine, List<UiDrawItem> items)
    {
        items.Clear();
        var canvases = engine.Ui.DrawOrder;
        SortedRootCanvases(engine, canvases);
        foreach (var canvas in canvases)
        {
            Visit(canvas, canvas.RectTransform, 1f, true, null, null, items);
        }
    }

    // The UI walks run every frame; they loop by index, since a foreach over a read-only list view boxes its enumerator.
    static void Visit(Canvas canvas, Transform t, float alpha, bool blocks, Rect? clip, Transform? pendingClip, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (go.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled)
        {
            alpha = (g.IgnoreParentGroups ? 1f : alpha) * Math.Clamp(g.Alpha, 0f, 1f);
            blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
        }

        var rt = t as RectTransform;
        if (rt is not null)
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Graphic gr && gr.IsActiveAndEnabled)
                {
                    items.Add(Item(canvas, gr, rt, alpha, blocks, clip));
                }
            }

            if (go.GetComponent<ScrollRect>() is { } sr && sr.IsActiveAndEnabled)
            {
                pendingClip = sr.Viewport is { } vp ? vp : rt;
            }

            if (pendingClip == t || (go.GetComponent<RectMask2D>() is { } m && m.IsActiveAndEnabled))
            {
                var r = rt.ScreenRect;
                clip = clip is { } c0 ? c0.Intersect(r) : r;
                if (pendingClip == t)
                {
                    pendingClip = null;
                }
            }
        }

        var children = t.Children;

        for (int i = 0; i < children.Count; i++)

        {

            var child = children[i];
            Visit(canvas, child, alpha, blocks, clip, pendingClip, items);
        }
    }

    static UiDrawItem Item(Canvas canvas, Graphic gr, RectTransform rt, float alpha, bool blocks, Rect? clip)
    {
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        var center = Vector3.Transform(new Vector3(r.Center, 0f), m);
        var scale = rt.LossyScale;
        var size = new Vector2(r.Width * MathF.Abs(scale.X), r.Height * MathF.Abs(scale.Y));
        var right = Vector3.TransformNormal(Vector3.UnitX, m);
        float angle = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        var color = gr.Color * gr.StateTint;
        color.A *= alpha;
        return new UiDrawItem(gr, canvas, rt.ScreenRect, new Vector2(center.X, center.Y), size, angle, color, clip, blocks, MathF.Abs(scale.Y));
    }

    /// <summary>Pointer hits at a screen point (origin bottom-left), top-most first.</summary>
    public static List<UiDrawItem> RaycastAll(Engine engine, Vector2 point)
    {
        var hits = new List<UiDrawItem>();
        var items = Collect(engine);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (Hits(items[i], point))
            {
                hits.Add(items[i]);
            }
        }

        return hits;
    }

    /// <summary>The top-most graphic under a screen point, or null; <paramref name="buffer"/> holds the draw list meanwhile.</summary>
    public static Graphic? RaycastTop(Engine engine, Vector2 point, List<UiDrawItem> buffer)
    {
        Collect(engine, buffer);
        for (int i = buffer.Count - 1; i >= 0; i--)
        {
            if (Hits(buffer[i], point))
            {
                return buffer[i].Graphic;
            }
        }

        return null;
    }

    static bool Hits(in UiDrawItem it, Vector2 point) =>
        it.Graphic.RaycastTarget && it.BlocksRaycasts && Contains(it, point) && (it.Clip is not { } c || c.Contains(point));

    static bool Contains(in UiDrawItem it, Vector2 p)
    {
        if (MathF.Abs(it.AngleDegrees) < 0.01f)
        {
            return it.ScreenRect.Contains(p);
        }

        // A turned element: test in its own axes.
        float a = -it.AngleDegrees * MathF.PI / 180f;
        var d = p - it.Center;
        var local = new Vector2((d.X * MathF.Cos(a)) - (d.Y * MathF.Sin(a)), (d.X * MathF.Sin(a)) + (d.Y * MathF.Cos(a)));
        return MathF.Abs(local.X) <= it.Size.X / 2f && MathF.Abs(local.Y) <= it.Size.Y / 2f;
    }
}
