using System.Globalization;
using System.Text;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Text bound for a terminal with what came from a file made harmless: a name or value read from a
/// damaged or hostile file can hold escape sequences that recolour, clear or retitle the terminal,
/// or bidirectional overrides that make a message read otherwise than it says. Those characters are
/// written as \uXXXX, as JSON would write them; everything else is kept.
/// </summary>
public static class TerminalText
{
    /// <summary><paramref name="text"/> with its control characters escaped; line feeds and tabs stay when <paramref name="keepLines"/>.</summary>
    public static string Safe(string text, bool keepLines = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !Escaped(text[first], keepLines))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (Escaped(c, keepLines))
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    static bool Escaped(char c, bool keepLines) =>
        (char.IsControl(c) && !(keepLines && c is '\n' or '\t'))
        || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
