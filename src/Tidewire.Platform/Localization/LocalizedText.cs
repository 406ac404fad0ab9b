using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Localization;

/// <summary>
/// Keeps the <see cref="Text"/> on its object in the chosen language: the text of
/// <see cref="Key"/> is shown when the object comes on and again whenever the language
/// changes while it is on, so an open screen swaps its texts at once.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The key of the text in the string tables.</summary>
    public string Key { get; set; } = "";

    Action<string>? listener;

    public override void OnEnable()
    {
        Show();
        listener ??= _ => Show();
        LocalizationService.Current.LanguageChanged += listener;
    }

    public override void OnDisable()
    {
        if (listener is not null)
        {
            LocalizationService.Current.LanguageChanged -= listener;
        }
    }

    /// <summary>Writes the key's text in the chosen language into the label.</summary>
    public void Show()
    {
        if (Key.Length > 0 && GetComponent<Text>() is { } label)
        {
            label.text = LocalizationService.Current.Get(Key);
        }
    }
}
