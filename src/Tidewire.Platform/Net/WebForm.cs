using System.Text;

namespace Tidewire.Platform.Net;

/// <summary>Fields of an HTML form post, sent in the order they were added.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public WebForm AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        fields.Add(new(name, value));
        return this;
    }

    public WebForm AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The body as application/x-www-form-urlencoded, values in UTF-8, spaces as "+".</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }

            sb.Append(EncodePart(name)).Append('=').Append(EncodePart(value));
        }

        return sb.ToString();
    }

    static string EncodePart(string s) => Uri.EscapeDataString(s).Replace("%20", "+", StringComparison.Ordinal);
}
