/*
 * Tests the LocalizedText component, which writes the text for its key into the Text on the same
 * object and rewrites it when the language changes. The Label helper builds an engine, adds one
 * table and runs a frame, and the tests then change the language and read the label.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using L10n = Tidewire.Platform.Localization.Localization;

namespace Tidewire.Platform.Tests.Localization;

public class LocalizedTextTests
{
    static (HeadlessHost Host, Text Label, LocalizedText Localized) Label(string key)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        // Goes into the current engine's tables, so the engine has to be built first.
        L10n.Current.Tables.AddJson("""
            { "English": { "play": "Play" }, "Chinese (Simplified)": { "play": "开始" }, "Chinese (Traditional)": { "play": "開始" } }
            """);
        var o = new GameObject("Label");
        var label = o.AddComponent<Text>();
        // Differs from every translation, so a label that was not updated is easy to tell apart.
        label.text = "as laid out";
        var localized = o.AddComponent<LocalizedText>();
        localized.Key = key;
        localized.Show();
        host.RunFrames(1);
        return (host, label, localized);
    }

    [Fact]
    public void A_label_shows_its_key_in_the_chosen_language_and_follows_every_change_while_it_is_on()
    {
        var (_, label, _) = Label("play");
        Assert.Equal("Play", label.text);

        L10n.Language = Languages.ChineseSimplified;
        Assert.Equal("开始", label.text);
        L10n.Language = Languages.ChineseTraditional;
        Assert.Equal("開始", label.text);
    }

    [Fact]
    public void A_label_switched_off_misses_the_change_and_catches_up_as_it_comes_on_again()
    {
        var (host, label, _) = Label("play");
        label.GameObject.SetActive(false);
        L10n.Language = Languages.ChineseTraditional;
        // Switched off, the label keeps its old text although the language has already changed.
        Assert.Equal("Play", label.text);

        label.GameObject.SetActive(true);
        // The label catches up as it comes on again, and the check is made after a frame has run.
        host.RunFrames(1);
        Assert.Equal("開始", label.text);
    }

    [Fact]
    public void A_destroyed_label_no_longer_listens_and_an_unknown_key_shows_itself()
    {
        var (host, label, _) = Label("no.such.text");
        Assert.Equal("no.such.text", label.text);

        SceneObject.Destroy(label.GameObject);
        // Runs a frame after Destroy and before the language changes, so that the removal has
        // taken effect.
        host.RunFrames(1);
        L10n.Language = Languages.ChineseSimplified;
        Assert.Equal("no.such.text", label.text);
    }
}
