using System.Numerics;
using System.Text;

namespace Tidewire.Platform.UI;

/// <summary>
/// Text sizes for layout: a line is as wide as its characters' advances, measured by the running
/// engine's backend (the UI font's own metrics, with or without a window), and 1.2 font sizes tall.
/// Sizes are in the text's own units at the given font size.
/// </summary>
public static class TextMetrics
{
    /// <summary>The running engine's measurer (the UI font's metrics when no engine runs).</summary>
    public static ITextMeasurer Measurer => Engine.Current?.Backend.TextMeasurer ?? UiFontMetrics.Shared;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    public static float LineHeight(float fontSize, float lineSpacing = 1f) => fontSize * LineHeightFactor * lineSpacing;

    public static float MeasureLine(string line, float fontSize)
    {
        if (line.Length == 0)
        {
            return 0f;
        }

        return MeasureLine(line, fontSize, Measurer);
    }

    /// <summary>The sum of the characters' advances, in order (the painter places glyphs at the same sums).</summary>
    public static float MeasureLine(string line, float fontSize, ITextMeasurer measurer)
    {
        float w = 0;
        foreach (var r in line.EnumerateRunes())
        {
            w += measurer.Advance(r.Value, fontSize);
        }

        return w;
    }

    /// <summary>The estimate used without a font: a Latin glyph half the font size wide, a wide glyph the whole size.</summary>
    public static float EstimateLine(string line, float fontSize) => MeasureLine(line, fontSize, UiFontMetrics.Estimate);

    /// <summary>CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        cp is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0x303E) or (>= 0x3041 and <= 0x33FF)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xA000 and <= 0xA4CF)
            or (>= 0xAC00 and <= 0xD7A3) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F)
            or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    /// <summary>
    /// Breaks text into lines: at newlines, and with a positive <paramref name="maxWidth"/> also
    /// between words and around wide glyphs, splitting a word that is wider than a line.
    /// </summary>
    public static List<string> Wrap(string text, float fontSize, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0 || float.IsInfinity(maxWidth) || MeasureLine(raw, fontSize) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }

            WrapParagraph(raw, fontSize, maxWidth, lines);
        }

        return lines;
    }

    static void WrapParagraph(string para, float fontSize, float maxWidth, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var token in Tokens(para))
        {
            string candidate = line.ToString() + token;
            if (MeasureLine(candidate.TrimEnd(), fontSize) <= maxWidth)
            {
                line.Append(token);
                continue;
            }

            if (line.Length > 0 && line.ToString().Trim().Length > 0)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                if (token.Trim().Length == 0)
                {
                    continue;
                }
            }

            // The token alone: fits on its own line, or is split glyph by glyph.
            if (MeasureLine(token.TrimEnd(), fontSize) <= maxWidth)
            {
                line.Append(token);
                continue;
            }

            foreach (var r in token.EnumerateRunes())
            {
                string s = r.ToString();
                if (line.Length > 0 && MeasureLine(line + s, fontSize) > maxWidth)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                }

                line.Append(s);
            }
        }

        if (line.Length > 0 || lines.Count == 0)
        {
            lines.Add(line.ToString().TrimEnd());
        }
    }

    /// <summary>Pieces that stay together: a word with its trailing spaces, or a single wide glyph with the spaces after it.</summary>
    static IEnumerable<string> Tokens(string s)
    {
        var sb = new StringBuilder();
        bool inSpaces = false;
        foreach (var r in s.EnumerateRunes())
        {
            bool space = Rune.IsWhiteSpace(r);
            bool wide = IsWide(r.Value);
            if ((inSpaces && !space) || (wide && sb.Length > 0))
            {
                yield return sb.ToString();
                sb.Clear();
                inSpaces = false;
            }

            sb.Append(r.ToString());
            if (space)
            {
                inSpaces = true;
            }
            else if (wide)
            {
                // A wide glyph ends its piece, unless spaces follow it.
                inSpaces = true;
            }
        }

        if (sb.Length > 0)
        {
            yield return sb.ToString();
        }
    }

    /// <summary>The size a text needs: the widest line and the lines' height.</summary>
    public static Vector2 Measure(string text, float fontSize, float wrapWidth, float lineSpacing = 1f)
    {
        var lines = Wrap(text, fontSize, wrapWidth);
        float w = 0;
        foreach (var l in lines)
        {
            w = MathF.Max(w, MeasureLine(l, fontSize));
        }

        return new Vector2(w, lines.Count * LineHeight(fontSize, lineSpacing));
    }
}
