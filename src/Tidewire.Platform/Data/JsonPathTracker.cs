using System.Text;

namespace Tidewire.Platform.Data;

/// <summary>
/// Where a streaming reader is inside a JSON text, kept cheaply (offsets, not strings) and spelt
/// out only when something is wrong there: <c>objects[3].components[1].fields.Speed</c>.
/// </summary>
internal sealed class JsonPathTracker
{
    struct Level
    {
        public bool IsArray;
        public int Index;
        public int NameStart;
        public int NameLength;
    }

    readonly List<Level> levels = [];

    /// <summary>A value begins: in an array it is the next element.</summary>
    public void Value()
    {
        if (levels.Count > 0 && levels[^1].IsArray)
        {
            var top = levels[^1];
            top.Index++;
            levels[^1] = top;
        }
    }

    public void Open(bool isArray) => levels.Add(new Level { IsArray = isArray, Index = -1, NameStart = -1 });

    public void Close()
    {
        if (levels.Count > 0)
        {
            levels.RemoveAt(levels.Count - 1);
        }
    }

    /// <summary>The key of the member that follows, as a slice of the input.</summary>
    public void Name(int start, int length)
    {
        if (levels.Count > 0)
        {
            var top = levels[^1];
            top.NameStart = start;
            top.NameLength = length;
            levels[^1] = top;
        }
    }

    public string Describe(ReadOnlySpan<byte> utf8)
    {
        var sb = new StringBuilder();
        foreach (var level in levels)
        {
            if (level.IsArray)
            {
                if (level.Index >= 0)
                {
                    sb.Append('[').Append(level.Index).Append(']');
                }
            }
            else if (level.NameStart >= 0)
            {
                // The key as written, escapes and all: a key that does not decode still shows.
                JsonPath.AppendKey(sb, Encoding.UTF8.GetString(utf8.Slice(level.NameStart, level.NameLength)));
            }
        }

        return sb.ToString();
    }
}
