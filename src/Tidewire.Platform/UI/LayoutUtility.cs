/*
 * Answers a layout's questions about one element by reading its components afresh on each call,
 * with no state kept. An active LayoutElement is consulted first, and a negative minimum or
 * preferred value on it counts as not set. The minimum then falls back to 0, the preferred size to
 * what the object's other components ask for, and the minimum is a floor under the preferred size.
 */
namespace Tidewire.Platform.UI;

/// <summary>The sizes layouts read from an element: axis 0 is width, 1 is height.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The size methods don't check this flag, so a caller that wants to skip such elements has to
    /// ask here.
    /// </summary>
    public static bool IgnoresLayout(RectTransform rt) =>
        rt.GameObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled && le.IgnoreLayout;

    public static float GetMinSize(RectTransform rt, int axis)
    {
        if (rt.GameObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            float m = axis == 0 ? le.MinWidth : le.MinHeight;
            if (m >= 0)
            {
                return m;
            }
        }

        return 0f;
    }

    /// <summary>The preferred size: a layout element's, else the largest a group or graphic on the element asks for.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float min = GetMinSize(rt, axis);
        if (rt.GameObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            // Zero counts as set and hides the content's own size. A preferred 50 with a minimum
            // of 80 gives 80.
            if (p >= 0)
            {
                return MathF.Max(p, min);
            }
        }

        float best = 0f;
        var components = rt.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case HorizontalOrVerticalLayoutGroup g when g.IsActiveAndEnabled:
                    best = MathF.Max(best, g.PreferredSize(axis));
                    break;
                case Graphic gr when gr.IsActiveAndEnabled:
                    best = MathF.Max(best, axis == 0 ? gr.PreferredWidth : gr.PreferredHeight);
                    break;
            }
        }

        return MathF.Max(best, min);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        if (rt.GameObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            // A negative flexible size reads as 0.
            return MathF.Max(0f, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
        }

        return 0f;
    }
}
