using System.Text;

namespace Tidewire.Platform.Data;

/// <summary>
/// Where a streaming reader is inside a JSON text, kept cheaply (offsets, not strings) and spelt
/// out only when something is wrong there: <c>objects[3].components[1].fields.Speed</c>.
/// </summary>
sealed class JsonPathTracker
{
    struct Level
    {
        public bool IsArray;
        public int Index;
        public int NameStart;
        public int NameLength;
    }

    readonly List<Level> levels = [];

    // The keys seen so far in each open object, by depth, reused from object to object.
    readonly List<List<(int Start, int Length)>> keysAtDepth = [];
    readonly List<HashSet<string>?> bigKeysAtDepth = [];

    /// <summary>Above this many keys an object's keys are compared through a set instead of one by one.</summary>
    const int LinearKeys = 24;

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

    public void Open(bool isArray)
    {
        levels.Add(new Level { IsArray = isArray, Index = -1, NameStart = -1 });
        int depth = levels.Count - 1;
        while (keysAtDepth.Count <= depth)
        {
            keysAtDepth.Add([]);
            bigKeysAtDepth.Add(null);
        }

        keysAtDepth[depth].Clear();
        bigKeysAtDepth[depth] = null;
    }

    /// <summary>
    /// Records the key of the open object; false when the object has it already. Keys are compared
    /// as written, except that a key with escapes is compared by what it decodes to.
    /// </summary>
    public bool AddKey(ReadOnlySpan<byte> utf8, int start, int length, string? decoded)
    {
        int depth = levels.Count - 1;
        if (depth < 0)
        {
            return true;
        }

        var keys = keysAtDepth[depth];
        var big = bigKeysAtDepth[depth];
        if (big is null && decoded is null && keys.Count < LinearKeys)
        {
            var name = utf8.Slice(start, length);
            foreach (var (s, l) in keys)
            {
                if (utf8.Slice(s, l).SequenceEqual(name))
                {
                    return false;
                }
            }

            keys.Add((start, length));
            return true;
        }

        if (big is null)
        {
            big = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (s, l) in keys)
            {
                big.Add(Encoding.UTF8.GetString(utf8.Slice(s, l)));
            }

            bigKeysAtDepth[depth] = big;
        }

        return big.Add(decoded ?? Encoding.UTF8.GetString(utf8.Slice(start, length)));
    }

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
