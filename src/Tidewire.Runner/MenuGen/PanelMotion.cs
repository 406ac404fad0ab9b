using System.Text.Json.Nodes;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The fades the title's pages play as they open and close, as animator states on the page's
/// canvas group. The menu switches a closing page off a moment after it plays its closing state
/// (0.7 s for the main page and the settings, 0.5 s for the others), so every fade is done by then.
/// </summary>
static class PanelMotion
{
    /// <summary>Seconds a page takes to fade in or out.</summary>
    public const float Fade = 0.3f;

    /// <summary>
    /// A page that fades out on <paramref name="close"/> and, once switched off, fades in again the
    /// next time it is switched on: the closing state holds it clear past the menu's switch-off,
    /// then hands over to the opening state, which waits for the page to be active to run.
    /// </summary>
    public static void Reopening(ObjectNode page, string? first, string close, string open, float switchOff) => Animator(
        page,
        first,
        [State(close, FadeOut(switchOff + 0.05f)), State(open, FadeIn())],
        [new JsonObject { ["From"] = close, ["To"] = open, ["HasExitTime"] = true, ["ExitTime"] = 1f }]);

    /// <summary>A page the menu plays both ways itself: <paramref name="enter"/> on opening, <paramref name="leave"/> on closing.</summary>
    public static void BothWays(ObjectNode page, string enter, string leave) =>
        Animator(page, enter, [State(enter, FadeIn()), State(leave, FadeOut(Fade))], []);

    static void Animator(ObjectNode page, string? first, JsonArray states, JsonArray transitions)
    {
        page.Add("CanvasGroup");
        var animator = page.Add("Animator").Set("States", states).Set("Transitions", transitions);
        if (first is not null)
        {
            animator.Set("DefaultState", first);
        }
    }

    static JsonObject State(string name, JsonArray keys) => new()
    {
        ["Name"] = name,
        ["Clip"] = new JsonObject
        {
            ["Name"] = name,
            ["Wrap"] = "Once",
            ["FloatTracks"] = new JsonArray(new JsonObject { ["Path"] = "", ["Component"] = "CanvasGroup", ["Member"] = "Alpha", ["Keys"] = keys }),
        },
    };

    static JsonArray FadeIn() => [Key(0f, 0f), Key(Fade, 1f)];

    /// <summary>Clear after <see cref="Fade"/>, and held clear until <paramref name="length"/>.</summary>
    static JsonArray FadeOut(float length) => length > Fade ? [Key(0f, 1f), Key(Fade, 0f), Key(length, 0f)] : [Key(0f, 1f), Key(Fade, 0f)];

    static JsonObject Key(float time, float value) => new() { ["Time"] = time, ["Value"] = value };
}
