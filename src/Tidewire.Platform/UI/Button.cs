using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>A control that runs <see cref="OnClick"/> when clicked (pressed and released over it) or submitted (Return or Space while selected).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>Clicks the button from code (ignored when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
