using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Net;

namespace Tidewire.Game.Online;

/// <summary>
/// What makes an answer an announcement file: "data", a list of the three languages' entries, each with a
/// whole "length" and at least that many announcements in "notice", each with a text "title" and "text".
/// A download is checked whole before it may replace the cache, and the cache before it is listed, so an
/// error page or a file short of its length never takes the place of announcements that read.
/// </summary>
static class AnnouncementFile
{
    /// <summary>English, Simplified Chinese, Traditional Chinese.</summary>
    public const int Languages = 3;

    /// <summary>
    /// Most announcements the panel lists, the newest first as the file gives them: each entry is a button
    /// drawn every frame, and a player reads the first few.
    /// </summary>
    public const int MaxListed = 100;

    /// <summary>Why <paramref name="text"/> is not an announcement file, or null when it is one.</summary>
    public static string? Problem(string text)
    {
        JsonNode root;
        try
        {
            root = Json.Parse(text);
        }
        catch (FormatException)
        {
            return "it is not JSON";
        }

        return Problem(root);
    }

    /// <summary>Why <paramref name="root"/> is not an announcement file, or null when it is one.</summary>
    public static string? Problem(JsonNode root)
    {
        if (root is not JsonObject doc || doc["data"] is not JsonArray data)
        {
            return "it has no \"data\" list";
        }

        if (data.Count < Languages)
        {
            return $"\"data\" has {data.Count} languages, not {Languages}";
        }

        for (int a = 0; a < Languages; a++)
        {
            if (data[a] is not JsonObject entry)
            {
                return $"data[{a}] is not an object";
            }

            if (entry["length"] is not JsonValue l || l.GetValueKind() != JsonValueKind.Number || !l.TryGetValue(out int length) || length < 0)
            {
                return $"data[{a}].length is not a whole number of announcements";
            }

            if (entry["notice"] is not JsonArray notices)
            {
                return $"data[{a}] has no \"notice\" list";
            }

            if (notices.Count < length)
            {
                return $"data[{a}] has {notices.Count} announcements, fewer than its length {length}";
            }

            for (int i = 0; i < length; i++)
            {
                if (notices[i] is not JsonObject n || !IsText(n["title"]) || !IsText(n["text"]))
                {
                    return $"data[{a}].notice[{i}] needs a text \"title\" and \"text\"";
                }
            }
        }

        return null;
    }

    static bool IsText(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String;
}
