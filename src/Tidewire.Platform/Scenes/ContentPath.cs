/*
 * Reduces a content path to one spelling by resolving its segments on a stack, purely as text
 * without touching the disk. AssetStore uses the result as its cache key and joins it to the
 * content root, so different spellings of a path meet in one entry. Letter case is kept.
 */
namespace Tidewire.Platform.Scenes;

/// <summary>Content paths are relative, '/'-separated and never leave the content folder.</summary>
public static class ContentPath
{
    /// <summary>The canonical form of a content path; fails for absolute paths and for ".." above the root.</summary>
    public static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("empty content path");
        }

        var p = path.Replace('\\', '/');
        // The colon test catches drive prefixes such as "C:" on systems where IsPathRooted does
        // not see them as rooted.
        if (p.StartsWith('/') || System.IO.Path.IsPathRooted(path) || (p.Length >= 2 && p[1] == ':'))
        {
            throw new ArgumentException($"content path '{path}' must be relative to the content folder");
        }

        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            switch (part)
            {
                case "" or ".":
                    continue;
                case "..":
                    if (parts.Count == 0)
                    {
                        throw new ArgumentException($"content path '{path}' leaves the content folder");
                    }

                    // Drops the folder before it: "ui/./old/../a.png" becomes "ui/a.png".
                    parts.RemoveAt(parts.Count - 1);
                    break;
                default:
                    parts.Add(part);
                    break;
            }
        }

        // Reached by paths such as "." or "ui/..", which resolve to the root itself.
        if (parts.Count == 0)
        {
            throw new ArgumentException($"content path '{path}' names no file");
        }

        return string.Join('/', parts);
    }
}
