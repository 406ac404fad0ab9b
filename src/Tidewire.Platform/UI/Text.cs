namespace Tidewire.Platform.UI;

/// <summary>
/// A text label. Its string is <see cref="text"/> (lower case: a member may not share the
/// class's name). Lines wrap at the rect's width unless <see cref="Wrap"/> is off; text that does
/// not fit vertically still draws unless <see cref="ClipVertically"/> is on.
/// </summary>
public class Text : Graphic
{
    public string text { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool ClipVertically { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Optional font family hint for the painter ("" for the default).</summary>
    public string Font { get; set; } = "";

    // Measured lines and width, kept until what they depend on changes (layout asks every frame).
    (string Text, int Size, float Width, float Spacing, bool Wrap, ITextMeasurer Measurer, List<string> Lines)? cache;
    (string Text, int Size, ITextMeasurer Measurer, float Width)? widthCache;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f, 1f);
    }

    /// <summary>The lines as drawn at the current rect width.</summary>
    public IReadOnlyList<string> Lines => LinesFor(Wrap ? RectTransform.Size.X : 0f);

    internal List<string> LinesFor(float width)
    {
        var measurer = TextMetrics.Measurer;
        if (cache is { } c && c.Text == text && c.Size == FontSize && c.Width == width && c.Spacing == LineSpacing && c.Wrap == Wrap && ReferenceEquals(c.Measurer, measurer))
        {
            return c.Lines;
        }

        var lines = TextMetrics.Wrap(text ?? "", FontSize, Wrap ? width : 0f);
        cache = (text ?? "", FontSize, width, LineSpacing, Wrap, measurer, lines);
        return lines;
    }

    /// <summary>Width of the longest unwrapped line.</summary>
    public override float PreferredWidth
    {
        get
        {
            var measurer = TextMetrics.Measurer;
            if (widthCache is { } c && c.Text == text && c.Size == FontSize && ReferenceEquals(c.Measurer, measurer))
            {
                return c.Width;
            }

            float width = TextMetrics.Measure(text ?? "", FontSize, 0f, LineSpacing).X;
            widthCache = (text ?? "", FontSize, measurer, width);
            return width;
        }
    }

    /// <summary>Height of the lines wrapped at the current width.</summary>
    public override float PreferredHeight => LinesFor(Wrap ? RectTransform.Size.X : 0f).Count * TextMetrics.LineHeight(FontSize, LineSpacing);

    /// <summary>Forgets measured lines (after fonts change).</summary>
    public void InvalidateLayout()
    {
        cache = null;
        widthCache = null;
    }
}
