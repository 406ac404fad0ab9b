using System.Text;

namespace Tidewire.Server.Api;

/// <summary>
/// A report's URL-encoded form, read strictly: exactly the expected fields, each once, values in valid UTF-8
/// and no longer than a field may be. Anything else is refused as a whole, so a bad report stores nothing.
/// </summary>
public sealed class ReportForm
{
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    readonly Dictionary<string, string> fields;

    ReportForm(Dictionary<string, string> fields) => this.fields = fields;

    public string this[string name] => fields[name];

    /// <summary>The form, or null with the reason it was refused.</summary>
    public static ReportForm? Parse(ReadOnlySpan<byte> body, IReadOnlyList<string> expected, int maxFieldLength, out string error)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var range in body.Split((byte)'&'))
        {
            var pair = body[range];
            if (pair.IsEmpty)
            {
                continue;
            }

            int equals = pair.IndexOf((byte)'=');
            string? name = Decode(equals < 0 ? pair : pair[..equals]);
            string? value = Decode(equals < 0 ? [] : pair[(equals + 1)..]);
            if (name is null || value is null)
            {
                error = "the form is not valid URL-encoded UTF-8";
                return null;
            }

            if (!expected.Contains(name))
            {
                error = $"unexpected field '{Printable(name)}'";
                return null;
            }

            if (!fields.TryAdd(name, value))
            {
                error = $"field '{name}' is repeated";
                return null;
            }

            // PostgreSQL cannot store a NUL character in text and SQLite would: refused here, the two behave alike.
            if (value.Contains('\0', StringComparison.Ordinal))
            {
                error = $"field '{name}' holds a NUL character";
                return null;
            }

            if (value.Length > maxFieldLength)
            {
                error = $"field '{name}' is longer than {maxFieldLength} characters";
                return null;
            }
        }

        foreach (string name in expected)
        {
            if (!fields.ContainsKey(name))
            {
                error = $"field '{name}' is missing";
                return null;
            }
        }

        error = "";
        return new ReportForm(fields);
    }

    /// <summary>Percent-decodes to bytes, then reads them as UTF-8; null when either step fails.</summary>
    static string? Decode(ReadOnlySpan<byte> encoded)
    {
        var bytes = new byte[encoded.Length];
        int length = 0;
        for (int i = 0; i < encoded.Length; i++)
        {
            byte b = encoded[i];
            if (b == (byte)'+')
            {
                bytes[length++] = (byte)' ';
            }
            else if (b == (byte)'%')
            {
                if (i + 2 >= encoded.Length)
                {
                    return null;
                }

                int high = HexValue(encoded[i + 1]);
                int low = HexValue(encoded[i + 2]);
                if (high < 0 || low < 0)
                {
                    return null;
                }

                bytes[length++] = (byte)((high << 4) | low);
                i += 2;
            }
            else
            {
                bytes[length++] = b;
            }
        }

        try
        {
            return StrictUtf8.GetString(bytes, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    /// <summary>A field name as it may appear in an answer: short and without control characters.</summary>
    static string Printable(string name)
    {
        return new string([.. name.Take(32).Select(c => char.IsControl(c) ? '?' : c)]);
    }
}
