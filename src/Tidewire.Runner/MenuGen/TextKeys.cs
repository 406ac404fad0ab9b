using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// Makes a scene's fixed texts follow the chosen language: a label whose text has words gets a
/// localized-text component keyed by its English text (the string files translate that key).
/// Labels of numbers and symbols only ("0%", "‹") and empty labels the game fills stay as they are.
/// </summary>
public static class TextKeys
{
    public static bool NeedsTranslation(string text) => text.Any(char.IsLetter);

    public static void Localize(ObjectNode o, string text)
    {
        if (NeedsTranslation(text))
        {
            o.Add("LocalizedText").Set("Key", text);
        }
    }
}
