using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Languages = Tidewire.Platform.Localization.Languages;

namespace Tidewire.Game.Camera;

/// <summary>
/// One lyric line in all three languages; its label shows the one the player chose, also when the
/// choice changes while the line is up. The level generator fills the three texts from the song.
/// </summary>
public sealed class LyricText : Behaviour
{
    public string English = "";
    public string ChineseSimplified = "";
    public string ChineseTraditional = "";

    string? shown;

    public override void OnEnable() => Show();

    public override void Update() => Show();

    /// <summary>The line in <paramref name="language"/>; any other language reads English.</summary>
    public string TextFor(string language) => language switch
    {
        Languages.ChineseSimplified => ChineseSimplified,
        Languages.ChineseTraditional => ChineseTraditional,
        _ => English,
    };

    void Show()
    {
        string language = Localization.Language;
        if (ReferenceEquals(language, shown) || language == shown)
        {
            return;
        }

        shown = language;
        if (GetComponent<Text>() is { } label)
        {
            label.text = TextFor(language);
        }
    }
}
