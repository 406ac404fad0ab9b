using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class TextMetricsTests
{
    [Theory]
    [InlineData("abcd", 20f, 40f)]
    [InlineData("寒冬", 20f, 40f)]
    [InlineData("通关：", 10f, 30f)]
    [InlineData("危機 ok", 10f, 35f)]
    public void EstimatesLatinAtHalfAndCjkAtFullFontSize(string s, float size, float width)
    {
        Assert.Equal(width, TextMetrics.EstimateLine(s, size), 3);
    }

    /// <summary>An engine measuring with the estimate, whose widths these cases are written in.</summary>
    static Engine Estimating() => new(new HeadlessBackend(textMeasurer: UiFontMetrics.Estimate));

    [Fact]
    public void WrapsBetweenWordsAndBetweenWideGlyphs()
    {
        _ = Estimating();
        // 10 units a Latin glyph: 60 units hold six.
        Assert.Equal(["one", "two", "three"], TextMetrics.Wrap("one two three", 20f, 60f));
        Assert.Equal(["one two", "three"], TextMetrics.Wrap("one two three", 20f, 70f));

        // 20 units a CJK glyph: three fit in 60.
        Assert.Equal(["寒冬(", "困难)", "危機"], TextMetrics.Wrap("寒冬(困难)危機", 20f, 60f));

        // A word longer than a line is split; newlines always break.
        Assert.Equal(["abcdef", "gh", "x"], TextMetrics.Wrap("abcdefgh\nx", 20f, 60f));
        Assert.Equal(["a", "", "b"], TextMetrics.Wrap("a\n\nb", 20f, 0f));
    }

    [Fact]
    public void A_labels_preferred_width_follows_its_text_and_size_between_asks()
    {
        _ = Estimating();
        var label = RectTransform.Create("label").GameObject.AddComponent<Text>();
        label.text = "abcd";
        label.FontSize = 20;
        Assert.Equal(40f, label.PreferredWidth, 3);
        Assert.Equal(40f, label.PreferredWidth, 3);
        label.text = "abcdefgh";
        Assert.Equal(80f, label.PreferredWidth, 3);
        label.FontSize = 10;
        Assert.Equal(40f, label.PreferredWidth, 3);
        label.text = "ab\nabcdef"; // the widest line
        Assert.Equal(30f, label.PreferredWidth, 3);
    }
}
