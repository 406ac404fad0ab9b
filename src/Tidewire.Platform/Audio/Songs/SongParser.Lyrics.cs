/*
 * Turns the optional "lyrics" list of a song's JSON into lines timed in seconds. The song's parser
 * calls it last, since it needs the finished tempo and length to convert beats and bound them. One
 * pass checks each entry's keys, then its times against the line before, then its texts. The first
 * mistake throws with its place in the list, so a returned list is in time order and no two lines
 * overlap.
 */
using System.Text.Json;

namespace Tidewire.Platform.Audio.Songs;

static partial class SongParser
{
    /// <summary>Most lyric lines a song carries, and the longest line.</summary>
    public const int MaxLyricLines = 2000;

    public const int MaxLyricLength = 200;

    /// <summary>
    /// "lyrics": [{ "beat", "until", "en", "zh-Hans", "zh-Hant" }]: lines in time order inside the song,
    /// each in at least one language, one line of text each.
    /// </summary>
    static List<LyricLine> ReadLyrics(JsonElement root, string file, Song song)
    {
        var lines = new List<LyricLine>();
        // A missing list and an explicit null both mean a song without words, not a mistake.
        if (!root.TryGetProperty("lyrics", out var arr) || arr.ValueKind == JsonValueKind.Null)
        {
            return lines;
        }

        if (arr.ValueKind != JsonValueKind.Array)
        {
            throw Bad(file, "lyrics", "must be a list of lines { \"beat\", \"until\", \"en\", \"zh-Hans\", \"zh-Hant\" }");
        }

        if (arr.GetArrayLength() > MaxLyricLines)
        {
            throw Bad(file, "lyrics", $"has {arr.GetArrayLength():N0} lines; a song has at most {MaxLyricLines:N0}");
        }

        double songBeats = song.SecondsToBeat(song.LengthSeconds);
        double previousEnd = 0;
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string where = $"lyrics[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Bad(file, where, "must be an object { \"beat\", \"until\", \"en\", ... }");
            }

            foreach (var p in e.EnumerateObject())
            {
                // The reads below look up only the names they know, so a misspelt key such as
                // "zh-hans" would be dropped without a word if it were not refused here.
                if (p.Name is not ("beat" or "until") && !LyricLine.Codes.Any(c => c.Code == p.Name))
                {
                    throw Bad(file, $"{where}.{p.Name}", "is not a lyric line's key (beat, until, en, zh-Hans, zh-Hant)");
                }
            }

            // NaN marks a time that is absent: Num returns its fallback without checking the
            // range, and the test below turns it into an error.
            double beat = Num(e, "beat", file, double.NaN, where, 0, songBeats);
            double until = Num(e, "until", file, double.NaN, where, 0, songBeats);
            if (double.IsNaN(beat) || double.IsNaN(until))
            {
                throw Bad(file, where, "needs its \"beat\" and \"until\"");
            }

            if (until <= beat)
            {
                throw Bad(file, $"{where}.until", $"must come after the line's beat {beat.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            }

            // Touching lines pass: after one from beat 0 to 4, the next may start at 4 but not at
            // 3.5.
            if (beat < previousEnd)
            {
                throw Bad(file, $"{where}.beat", "must not come before the previous line has ended: one line is shown at a time");
            }

            previousEnd = until;
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (code, language) in LyricLine.Codes)
            {
                if (Str(e, code, file, where) is { } text)
                {
                    // The control character test is what keeps a text to one line: it refuses line
                    // breaks, and tabs too.
                    if (text.Length == 0 || text.Length > MaxLyricLength || text.Any(char.IsControl))
                    {
                        throw Bad(file, $"{where}.{code}", $"must be one line of 1 to {MaxLyricLength} characters");
                    }

                    texts[language] = text;
                }
            }

            if (texts.Count == 0)
            {
                throw Bad(file, where, "needs its words in at least one language: en, zh-Hans or zh-Hant");
            }

            lines.Add(new LyricLine(song.BeatToSeconds(beat), song.BeatToSeconds(until), texts));
        }

        return lines;
    }
}
