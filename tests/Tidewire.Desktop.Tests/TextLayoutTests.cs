/*
 * Checks text layout in two steps: first that measuring gives the same result with and without a
 * window, then that drawn glyphs land where measuring put them. The first test runs Layout under a
 * plain engine and again under a windowed one, and compares the results label by label. The second
 * draws a full line and its tail separately and compares their right ends in a screenshot, using
 * Left to place the text and RightmostInk to find the last bright column.
 */
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.UI;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>Text laid out without a window is laid out as in the window, and drawn where it was laid out.</summary>
[Collection(WindowCollection.Name)]
public class TextLayoutTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Layout returns its results in this order and the test pairs them by index. The first entry
    /// is also compared with the estimated width, so it must be a text whose real width differs
    /// from the estimate.
    /// </summary>
    static readonly (string Text, int Size)[] Labels =
    [
        ("Tidewire demo", 24),
        ("Tap to play", 48),
        ("0%", 60),
        ("寒冬(困难) 危機 通关：", 32),
        ("关卡完成", 72),
        ("Play 开始", 20),
        ("Level 3 — 寒冬 (hard)", 36),
        ("Diamonds: 12/12  Crowns: 3", 17),
    ];

    /// <summary>Each label's unwrapped width and its lines when wrapped at 300 units, in the running engine.</summary>
    static List<(float Width, string Lines)> Layout()
    {
        var canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();
        var result = new List<(float, string)>();
        foreach (var (text, size) in Labels)
        {
            var rt = RectTransform.Create(text, canvas.Transform);
            rt.SizeDelta = new Vector2(300, 400);
            var label = rt.GameObject.AddComponent<Text>();
            label.text = text;
            label.FontSize = size;
            label.Wrap = true;
            // Joining the lines keeps the break positions in one string, so a word that moves to
            // another line makes the comparison fail even when the text is the same.
            result.Add((label.PreferredWidth, string.Join(" | ", label.Lines)));
        }

        return result;
    }

    [Fact]
    public void Labels_measure_the_same_headless_and_in_the_window()
    {
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            // Layout takes no engine, so each call must come after the engine it is meant to
            // measure in has been constructed. The headless pass therefore finishes before
            // SceneRun creates the windowed engine.
            _ = new Engine();
            var headless = Layout();
            var run = new SceneRun(window);
            run.Frames(1);
            var shown = Layout();
            run.Frames(1);

            Assert.NotNull(UiFonts.FontPath);
            for (int i = 0; i < Labels.Length; i++)
            {
                output.WriteLine($"{Labels[i].Text} @{Labels[i].Size}: headless {headless[i].Width:F2}, window {shown[i].Width:F2}");
                // Widths may differ by half a unit, but the wrapped lines below must match
                // exactly.
                Assert.Equal(headless[i].Width, shown[i].Width, 0.5f);
                Assert.Equal(headless[i].Lines, shown[i].Lines);
            }

            // Real metrics, not the estimate: proportional Latin, and CJK a full em.
            Assert.NotEqual(TextMetrics.EstimateLine(Labels[0].Text, Labels[0].Size), headless[0].Width, 0.5f);
        });
    }

    /// <summary>
    /// Both heads end in a space, so the advance of that space counts towards where the tail
    /// starts.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps over ", "the lazy dog")]
    [InlineData("寒冬(困难) 危機 通关：Level ", "完成")]
    public void A_line_is_drawn_at_the_advances_it_was_laid_out_with(string head, string tail)
    {
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            var run = new SceneRun(window);
            var cam = new GameObject("cam").AddComponent<Platform.Rendering.Camera>();
            cam.ClearFlags = Platform.Rendering.CameraClearMode.SolidColor;
            cam.BackgroundColor = new Color(0, 0, 0);
            var canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();

            // The whole line, and below it its tail alone, placed where layout says the head ends.
            var whole = Left(canvas.Transform, new Vector2(-900, 150), head + tail);
            float headWidth = TextMetrics.MeasureLine(head, whole.FontSize);
            // If the head measures 800, the tail's left edge goes to -900 + 800 = -100. Both texts
            // then end at the same x only if the head was drawn as wide as it was measured.
            var alone = Left(canvas.Transform, new Vector2(-900 + headWidth, -150), tail);
            run.Frames(2);
            var shot = run.Shoot("text-advances.png");

            int wholeEnd = RightmostInk(shot, whole.RectTransform.ScreenRect);
            int aloneEnd = RightmostInk(shot, alone.RectTransform.ScreenRect);
            output.WriteLine($"whole line ends at {wholeEnd}, the tail alone at {aloneEnd}");
            // One pixel either way is allowed, as the two tails can start at different fractions
            // of a pixel.
            Assert.InRange(wholeEnd - aloneEnd, -1, 1);
        });
    }

    /// <summary>
    /// Takes the middle of the text's left edge and adds 900, half the box width, to get the box
    /// centre: a left edge at -900 gives a centre at 0. Changing the width means changing that
    /// offset too. Wrapping is off so the text stays on one line.
    /// </summary>
    static Text Left(Transform parent, Vector2 leftCentre, string text)
    {
        var rt = RectTransform.Create("line", parent);
        rt.SizeDelta = new Vector2(1800, 120);
        rt.AnchoredPosition = leftCentre + new Vector2(900, 0);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = 64;
        t.Color = Color.White;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// Scans columns from right to left, so the first bright pixel found gives the answer. XMax and
    /// YMax are exclusive: a box ending at 1860 starts at column 1859. The 0.5 threshold suits
    /// white text on the black background and passes over faint edge pixels. Returns -1 when no
    /// pixel in the box is bright enough.
    /// </summary>
    static int RightmostInk(Picture p, Rect box)
    {
        for (int x = (int)box.XMax - 1; x >= (int)box.XMin; x--)
        {
            for (int y = (int)box.YMin; y < (int)box.YMax; y++)
            {
                if (Picture.Brightness(p.At(x, y)) > 0.5f)
                {
                    return x;
                }
            }
        }

        return -1;
    }
}
