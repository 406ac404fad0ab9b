using Tidewire.Platform.Localization;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Storage;

/// <summary>
/// Tells the player, on screen and in the chosen language, when the preference store lost
/// something or cannot keep what they do: the log alone is read by nobody who plays.
/// Texts come from the string tables under <see cref="Key"/> when a table has them, else from
/// the built-in ones below.
/// </summary>
public static class PreferenceNotices
{
    static readonly Dictionary<PreferenceProblemKind, Dictionary<string, string>> BuiltIn = new()
    {
        [PreferenceProblemKind.Recovered] = new()
        {
            [Languages.English] = "Some saved progress was damaged. Everything still readable was kept.",
            [Languages.ChineseSimplified] = "部分存档已损坏，仍可读取的内容均已保留。",
            [Languages.ChineseTraditional] = "部分存檔已損壞，仍可讀取的內容均已保留。",
        },
        [PreferenceProblemKind.CannotWrite] = new()
        {
            [Languages.English] = "Progress cannot be saved on this computer: it will be lost when the game closes.",
            [Languages.ChineseSimplified] = "无法在此电脑上保存进度：关闭游戏后进度将丢失。",
            [Languages.ChineseTraditional] = "無法在此電腦上儲存進度：關閉遊戲後進度將遺失。",
        },
        [PreferenceProblemKind.SaveFailed] = new()
        {
            [Languages.English] = "Saving progress failed. The game keeps trying.",
            [Languages.ChineseSimplified] = "进度保存失败，游戏会继续尝试。",
            [Languages.ChineseTraditional] = "進度儲存失敗，遊戲會繼續嘗試。",
        },
    };

    /// <summary>The string-table key of a problem's text.</summary>
    public static string Key(PreferenceProblemKind kind) => kind switch
    {
        PreferenceProblemKind.Recovered => "notice.prefs.recovered",
        PreferenceProblemKind.CannotWrite => "notice.prefs.cannotWrite",
        _ => "notice.prefs.saveFailed",
    };

    /// <summary>The text the player reads for <paramref name="kind"/>, in the chosen language.</summary>
    public static string Text(PreferenceProblemKind kind)
    {
        var localization = LocalizationService.Current;
        var key = Key(kind);
        var text = localization.Get(key);
        if (text != key)
        {
            return text;
        }

        var byLanguage = BuiltIn[kind];
        return byLanguage.TryGetValue(localization.Language, out var builtIn) ? builtIn : byLanguage[Languages.Default];
    }

    /// <summary>
    /// Shows what the engine's store found when it was opened, and from now on every problem it
    /// reports. Call once the store is in place (the window host does, after the first scene).
    /// </summary>
    public static void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Prefs;
        foreach (var problem in store.Problems)
        {
            Show(engine, problem);
        }

        store.ProblemReported += problem => Show(engine, problem);
    }

    static void Show(Engine engine, PreferenceProblem problem)
    {
        // A store outlives nothing but its engine; a problem reported while another engine runs is not this screen's.
        if (Engine.Current != engine)
        {
            return;
        }

        NoticeOverlay.ForCurrentEngine().Show(Text(problem.Kind));
    }
}
