using System.Text;

namespace Tidewire.Platform.Data;

/// <summary>How places inside a JSON text are written in messages: <c>tracks[2].patterns.main</c>.</summary>
public static class JsonPath
{
    public static string Key(string parent, string key)
    {
        var sb = new StringBuilder(parent);
        AppendKey(sb, key);
        return sb.ToString();
    }

    public static string Index(string parent, int index) => $"{parent}[{index}]";

    internal static void AppendKey(StringBuilder sb, string key)
    {
        // Keys that are not plain words are quoted, so "a.b" is not read as two levels.
        bool plain = key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '$');
        if (plain)
        {
            if (sb.Length > 0)
            {
                sb.Append('.');
            }

            sb.Append(key);
        }
        else
        {
            sb.Append("[\"").Append(key.Replace("\"", "\\\"", StringComparison.Ordinal)).Append("\"]");
        }
    }
}
