using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// An on/off control. A click or submit flips it (a toggle of a group that does not allow
/// switching off stays on); <see cref="OnValueChanged"/> hears each change and
/// <see cref="Graphic"/> (the check mark) is shown only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    bool isOn;

    public Graphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; set; } = new();

    /// <summary>
    /// Raised after <see cref="OnValueChanged"/> only when the toggle goes on: the event for choices
    /// in a group, whose toggles going off must not choose again.
    /// </summary>
    public UiEvent OnTurnedOn { get; set; } = new();

    ToggleGroup? registeredGroup;

    [SerializeField]
    ToggleGroup? group;

    /// <summary>The group that keeps at most one of its toggles on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            Register();
            if (isOn && group is not null)
            {
                group.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowGraphic();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        registeredGroup?.Unregister(this);
        registeredGroup = null;
    }

    void Register()
    {
        if (registeredGroup == group)
        {
            return;
        }

        registeredGroup?.Unregister(this);
        registeredGroup = null;
        if (group is not null && IsActiveAndEnabled)
        {
            group.Register(this);
            registeredGroup = group;
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        Register();
        if (value && group is not null && group.IsActiveAndEnabled)
        {
            group.NotifyOn(this);
        }

        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
            if (value)
            {
                OnTurnedOn.Invoke();
            }
        }
    }

    void ShowGraphic()
    {
        if (Graphic is { } g && g)
        {
            g.Enabled = isOn;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0)
        {
            Flip();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    void Flip()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (isOn && group is not null && group.IsActiveAndEnabled && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }
}
