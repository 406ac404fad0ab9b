using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>Tints for a control's states, multiplied into its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color NormalColor { get; set; }
    public Color HighlightedColor { get; set; }
    public Color PressedColor { get; set; }
    public Color SelectedColor { get; set; }
    public Color DisabledColor { get; set; }
    public float ColorMultiplier { get; set; }

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        DisabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        ColorMultiplier = 1f,
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// A control the player can press and select. Pressing it selects it (when interactable);
/// its state (normal, highlighted under the pointer, pressed, selected, disabled) tints
/// <see cref="TargetGraphic"/> (the graphic on the same object when not set).
/// A plain selectable is what a full-screen tap area uses to stay selected.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public bool UseColorTint { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The pointer went down on the control and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer is over the control.</summary>
    public bool IsHighlighted { get; private set; }

    public bool IsSelected => EventSystem.Current?.CurrentSelectedGameObject == GameObject;

    public RectTransform RectTransform => (RectTransform)Transform;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsSelected ? SelectionState.Selected
        : IsHighlighted ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, and no alpha group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    public override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public override void OnEnable() => ApplyTint();

    public override void OnDisable()
    {
        IsPressed = false;
        IsHighlighted = false;
        if (TargetGraphic is { } g)
        {
            g.StateTint = Color.White;
        }
    }

    public override void Update() => ApplyTint();

    public override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        if (TargetGraphic is not { } g || !g)
        {
            return;
        }

        if (!UseColorTint)
        {
            g.StateTint = Color.White;
            return;
        }

        var c = CurrentState switch
        {
            SelectionState.Disabled => Colors.DisabledColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Selected => Colors.SelectedColor,
            SelectionState.Highlighted => Colors.HighlightedColor,
            _ => Colors.NormalColor,
        };
        g.StateTint = c * Colors.ColorMultiplier;
    }

    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable())
        {
            return;
        }

        EventSystem.Current?.SetSelectedGameObject(GameObject);
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHighlighted = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHighlighted = false;
        ApplyTint();
    }

    public virtual void OnSelect(BaseEventData eventData) => ApplyTint();

    public virtual void OnDeselect(BaseEventData eventData) => ApplyTint();
}
