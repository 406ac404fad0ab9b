/*
 * Checks that problems recorded by an engine's PreferenceStore appear as boxes on screen.
 * PreferenceNotices.Attach connects the store to the display, a HeadlessHost advances frames, and
 * Boxes reads the text drawn for the engine. The store must be given to the engine before Attach,
 * and at least one frame must run before there is anything to read.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.Storage;

/// <summary>The player hears of store problems on screen, in the chosen language.</summary>
public class PreferenceNoticeTests
{
    /// <summary>
    /// Keeps only the text of Box commands, so other drawing does not disturb the comparison.
    /// </summary>
    static string[] Boxes(Engine engine) => [.. GUI.Commands(engine).Where(c => c.Kind == GuiCommandKind.Box).Select(c => c.Text)];

    [Theory]
    [InlineData(Languages.English, "Some saved progress was damaged. Everything still readable was kept.")]
    [InlineData(Languages.ChineseSimplified, "部分存档已损坏，仍可读取的内容均已保留。")]
    [InlineData(Languages.ChineseTraditional, "部分存檔已損壞，仍可讀取的內容均已保留。")]
    public void ADamagedStoreIsShownInTheChosenLanguageUntilTheNoticeRunsOut(string language, string text)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // "bad" holds text among the ints, which damages the store, while LanguageKey stays
        // readable. The notice therefore takes its language from the same file it complains about.
        File.WriteAllText(path, $"{{\"strings\": {{\"LanguageKey\": \"{language}\"}}, \"ints\": {{\"bad\": \"x\"}}}}");
        var engine = new Engine { Prefs = PreferenceStore.Open(path) };
        var host = new HeadlessHost(engine);

        // The damage was found when the store was opened, so a problem from before Attach must
        // still be shown.
        PreferenceNotices.Attach(engine);
        host.Step();

        Assert.Equal([text], Boxes(engine));
        host.RunSeconds(9);
        Assert.Empty(Boxes(engine));
    }

    [Fact]
    public void EveryFailedSaveKeepsOneNoticeUpAndATableTextIsPreferred()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // A folder sits where the file should be, so the store cannot be written whatever rights
        // the test runs with.
        Directory.CreateDirectory(path);
        var engine = new Engine { Prefs = PreferenceStore.Open(path) };
        // The table has an entry for failed saves only; the start notice below therefore still
        // shows its usual text.
        LocalizationService.Current.Tables.AddJson("""{ "English": { "notice.prefs.saveFailed": "Not saved!" } }""");
        var host = new HeadlessHost(engine);
        PreferenceNotices.Attach(engine);

        host.Step();
        Assert.Equal([PreferenceNotices.Text(PreferenceProblemKind.CannotWrite)], Boxes(engine));
        // Long enough for the start notice to run out, so the next box can only come from the
        // failed saves.
        host.RunSeconds(9);
        Prefs.SetInt("levelNum", 2);
        // Nothing calls Save here: the changed value makes the frames try to save, and they fail
        // at least three times. The notice must be renewed, not stacked, so one box and one
        // overlay remain.
        host.RunFrames(3);

        Assert.Equal(["Not saved!"], Boxes(engine));
        Assert.True(engine.Prefs.FailedSaves >= 3);
        Assert.Single(NoticeOverlayObjects(engine));
    }

    /// <summary>
    /// Objects without the component yield null, which OfType drops.
    /// </summary>
    static IEnumerable<NoticeOverlay> NoticeOverlayObjects(Engine engine) =>
        engine.Objects.Select(o => o.GetComponent<NoticeOverlay>()).OfType<NoticeOverlay>();
}
