/*
 * Turns what the store returns into the UTF-8 bytes that GameEndpoints sends as response bodies.
 * Each public method supplies only the steps that write its members, as a callback, while Write
 * owns the buffer and the writer and returns the finished bytes. Lists come out in a fixed order,
 * by configured level or by language, with zeros or empty lists where the store has no entry.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Api;

/// <summary>The JSON documents the game reads, written member by member in the shapes it parses.</summary>
public static class GameDocuments
{
    // Chinese text stays readable in the documents; characters that matter to HTML are still escaped.
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    static byte[] Write(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before ToArray: disposing the writer flushes its pending bytes
        // into the stream, and copying the buffer earlier could give a cut-off document.
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            write(writer);
        }

        return buffer.ToArray();
    }

    /// <summary>{"android":{"version","en","cn","cntw","canver"}}, every member a string.</summary>
    public static byte[] Version(VersionDocument document) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("android");
        w.WriteString("version", document.Current);
        w.WriteString("en", document.NotesEnglish);
        w.WriteString("cn", document.NotesSimplified);
        w.WriteString("cntw", document.NotesTraditional);
        w.WriteString("canver", document.Accepted);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>One {"pass","perfect"} per configured level in carousel order, the counts as decimal strings.</summary>
    public static byte[] Counters(IReadOnlyList<string> levels, IReadOnlyDictionary<string, LevelCounters> counters) => Write(w =>
    {
        w.WriteStartArray();
        foreach (string level in levels)
        {
            // An entry carries no level id, so its position is the only link to its level. A level
            // without counters is therefore written as "0" and "0"; leaving it out would shift the
            // later ones onto the wrong level.
            var c = counters.GetValueOrDefault(level) ?? new LevelCounters(0, 0);
            w.WriteStartObject();
            w.WriteString("pass", c.Pass.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("perfect", c.Perfect.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    /// <summary>{"date":{"en","cn","cntw"}}, integer stamps.</summary>
    public static byte[] Stamps(IReadOnlyDictionary<string, long> stamps) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("date");
        foreach (string language in NoticeLanguages.All)
        {
            // A language without a stamp is written as 0, so its member is still present.
            w.WriteNumber(language, stamps.GetValueOrDefault(language));
        }

        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>{"data":[{"length","notice":[{"title","text"}]} in English, Simplified, Traditional order]}.</summary>
    public static byte[] Notices(IReadOnlyDictionary<string, IReadOnlyList<Notice>> notices) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("data");
        foreach (string language in NoticeLanguages.All)
        {
            // The entries do not name their language either, so one without notices keeps its
            // place with length 0 and an empty array. The length is taken from the same list that
            // is written below, which keeps the two in step.
            var list = notices.GetValueOrDefault(language) ?? [];
            w.WriteStartObject();
            w.WriteNumber("length", list.Count);
            w.WriteStartArray("notice");
            foreach (var notice in list)
            {
                w.WriteStartObject();
                w.WriteString("title", notice.Title);
                w.WriteString("text", notice.Text);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });
}
