/*
 * Keeps one number within a range and shows it by moving the anchors of a fill and a handle.
 * Presses and drags go through FollowPointer, which turns a screen point into a fraction and
 * assigns NormalizedValue; that goes through Value to Set, which clamps, stores, redraws and then
 * raises OnValueChanged. SetValueWithoutNotify takes the same path without the event.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. <see cref="FillRect"/> stretches from the start to the value and
/// <see cref="HandleRect"/> sits at it; the pointer is measured against the handle's parent
/// (else the fill's parent, else the slider itself).
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; set; } = new();

    [SerializeField]
    float value;

    public float Value
    {
        // Clamped on reading too, so a range changed after the last write is respected at once.
        get => Clamp(value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A range may run backwards: from 10
        // to 0, the value 4 gives (4 - 10) / (0 - 10) = 0.6.
        get => MathF.Abs(MaxValue - MinValue) < 1e-12f ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first. NaN becomes the lower limit.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        if (nv == value)
        {
            // No event for an unchanged value, but the visuals are still redrawn, since the range,
            // direction or rects may have changed.
            UpdateVisuals();
            return;
        }

        // Stored before the redraw and the event, because UpdateVisuals and any listener read it
        // back through Value.
        value = nv;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(nv);
        }
    }

    public override void Awake()
    {
        base.Awake();
        // Brings the stored value into range without raising OnValueChanged.
        value = Clamp(value);
        UpdateVisuals();
    }

    /// <summary>Moves the fill and handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Axis;
        if (FillRect is { } fill && fill)
        {
            var aMin = fill.AnchorMin;
            var aMax = fill.AnchorMax;
            if (axis == 0)
            {
                (aMin.X, aMax.X) = Reversed ? (1f - t, 1f) : (0f, t);
            }
            else
            {
                (aMin.Y, aMax.Y) = Reversed ? (1f - t, 1f) : (0f, t);
            }

            // Only the anchors on the slider's axis differ; SetAll applies them together and
            // returns early if nothing changed. At 0.25 the fill spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            fill.SetAll(aMin, aMax, fill.Pivot, fill.AnchoredPosition, fill.SizeDelta);
        }

        if (HandleRect is { } handle && handle)
        {
            var aMin = handle.AnchorMin;
            var aMax = handle.AnchorMax;
            float at = Reversed ? 1f - t : t;
            if (axis == 0)
            {
                aMin.X = aMax.X = at;
            }
            else
            {
                aMin.Y = aMax.Y = at;
            }

            handle.SetAll(aMin, aMax, handle.Pivot, handle.AnchoredPosition, handle.SizeDelta);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns nothing to say whether it accepted the press, so the test is
        // repeated.
        if (eventData.Button == 0 && IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    /// <summary>Sets the value from a screen point (pixels, origin bottom-left).</summary>
    public void FollowPointer(Vector2 screenPoint)
    {
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        var r = track.ScreenRect;
        float span = Axis == 0 ? r.Width : r.Height;
        // A track with no length can't be divided by, so the value stays as it is.
        if (span <= 0)
        {
            return;
        }

        float t = Axis == 0 ? (screenPoint.X - r.XMin) / span : (screenPoint.Y - r.YMin) / span;
        t = Math.Clamp(t, 0f, 1f);
        // On a right-to-left track from x = 100 to 300, a pointer at 150 gives t = 0.25 and so
        // 0.75, which is 7.5 in a range of 0 to 10.
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
