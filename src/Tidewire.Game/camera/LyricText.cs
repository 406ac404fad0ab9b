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

    Text? label;

    public override void OnEnable() => Show();

    public override void Update() => Show();

    /// <summary>The line in <paramref name="language"/>; any other language reads English.</summary>
    public string TextFor(string language) => language switch
    {
        Languages.ChineseSimplified => ChineseSimplified,
        Languages.ChineseTraditional => ChineseTraditional,
        _ => English,
    };

    // Compared with what the label holds, not with the language last seen, so texts given after
    // the label came up (or a label changed by something else) still end up right.
    void Show()
    {
        label ??= GetComponent<Text>();
        string wanted = TextFor(Localization.Language);
        if (label is not null && label.text != wanted)
        {
            label.text = wanted;
        }
    }
}
