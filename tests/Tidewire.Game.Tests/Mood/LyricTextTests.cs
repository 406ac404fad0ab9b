/*
 * Checks that a lyric label shows the string for the static Localization.Language, both on a frame
 * step while it is up and at once when it is switched back on.
 */
using Tidewire.Game.Camera;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using static Tidewire.Game.Tests.Mood.MoodKit;

namespace Tidewire.Game.Tests.Mood;

public class LyricTextTests
{
    [Fact]
    public void A_lyric_label_shows_the_chosen_language_and_follows_a_change_while_it_is_up()
    {
        var host = NewHost();
        Localization.Language = Languages.ChineseTraditional;
        var go = new GameObject("Words");
        var label = go.AddComponent<Text>();
        var line = go.AddComponent<LyricText>();
        line.English = "Dawn";
        line.ChineseSimplified = "黎明来了";
        line.ChineseTraditional = "黎明來了";
        host.Step();
        Assert.Equal("黎明來了", label.text);

        Localization.Language = Languages.ChineseSimplified;
        host.Step();
        Assert.Equal("黎明来了", label.text);

        // Switched off and on again in another language: it shows that one from its first frame.
        go.SetActive(false);
        Localization.Language = Languages.English;
        go.SetActive(true);
        // No Step comes between switching on and this check, so enabling the object has to refresh
        // the text itself.
        Assert.Equal("Dawn", label.text);
    }
}
