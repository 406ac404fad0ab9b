/*
 * Checks a level script field by field and collects readable problems instead of throwing at the
 * first one. Problems is the entry point: it looks for null list entries first and stops there if
 * it finds one, since the later checks read members of those entries. After that each check
 * appends to the one shared list, and a failed check does not stop the next. The helpers (Numbers,
 * Beats, Text and the like) take that list and the field's name, so a message can point at the
 * exact entry. Beat checks share one upper bound, taken from endBeat.
 */
using System.Buffers;
using System.Globalization;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// What a level script must hold before a scene is made of it. Every problem names the field
/// (`turns[3]`, `finish.cameraOffset`) and what was expected; all of them are reported at once,
/// so a designer fixes a script in one go instead of one error per run.
/// </summary>
public static partial class LevelScriptCheck
{
    /// <summary>Limits that keep a script from asking for more than a level can hold or a machine can build.</summary>
    public const int MaxTurns = 5000;
    /// <summary>
    /// Caps the length of several lists and is also the highest levelNumber and sceneNumber
    /// accepted.
    /// </summary>
    public const int MaxItems = 1000;
    public const int MaxCrowns = 3;
    /// <summary>
    /// Highest endBeat accepted, and the bound for all other beats when endBeat itself is invalid.
    /// </summary>
    public const double MaxBeat = 100_000;
    public const float MaxSpeed = 20f;
    public const float MaxCoordinate = 100_000f;
    public const float MaxSeconds = 60f;
    public const int MaxTextLength = 200;

    static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// The smallest turn between the two headings: below it the runs lie on top of each other (and a
    /// turn back by 180 degrees runs into the line's own trail), so the level cannot be read or played.
    /// </summary>
    public const float MinTurnDegrees = 30f;

    /// <summary>Every problem of <paramref name="s"/>; empty when the script describes a level.</summary>
    public static List<string> Problems(LevelScript s)
    {
        var p = new List<string>();
        // The message is built before the call, even when ok is true, so every expression inside
        // it must be readable for good input too.
        void Need(bool ok, string field, string expected)
        {
            if (!ok)
            {
                p.Add($"{field}: expected {expected}");
            }
        }

        // A null in a list of objects ("gaps": [null]) is named here: nothing below could read the list.
        NoNulls(p, "speedChanges", s.SpeedChanges, "{ \"beat\", \"speed\" }");
        NoNulls(p, "sections", s.Sections, "{ \"beat\", ... }");
        NoNulls(p, "gaps", s.Gaps, "{ \"beat\", \"length\" }");
        NoNulls(p, "guideShades", s.GuideShades, "{ \"beat\", \"light\" }");
        // The walk over the whole script would find the same holes in the four lists above, so it
        // runs only when those are clean and nothing is reported twice.
        if (p.Count == 0)
        {
            LevelScriptNulls.AddProblems(p, s);
        }

        // Going on would dereference the null entries, for example when the beats are selected
        // from speedChanges.
        if (p.Count > 0)
        {
            return p;
        }

        Text(p, "levelId", s.LevelId, required: true);
        Text(p, "title", s.Title, required: false);
        Text(p, "titleKey", s.TitleKey, required: false);
        Text(p, "turnTrack", s.TurnTrack, required: true);
        Need(s.LevelNumber is >= 1 and <= MaxItems, "levelNumber", $"a whole number from 1 to {MaxItems} (got {s.LevelNumber})");
        Need(s.SceneNumber is null or (>= 0 and <= MaxItems), "sceneNumber", $"a whole number from 0 to {MaxItems} (got {s.SceneNumber})");
        // The song path is required only when there is no music; with music set, song is not
        // looked at here.
        if (s.Music is null)
        {
            SongPath(p, s.Song);
        }
        else
        {
            MusicProblems(p, s.Music);
        }

        Numbers(p, "start", s.Start, 2, "[x, z]", MaxCoordinate);
        Headings(p, s.Headings);
        Need(Finite(s.Speed) && s.Speed > 0 && s.Speed <= MaxSpeed, "speed", $"a speed above 0 and at most {MaxSpeed} (got {Show(s.Speed)})");
        bool endOk = double.IsFinite(s.EndBeat) && s.EndBeat > 0 && s.EndBeat <= MaxBeat;
        Need(endOk, "endBeat", $"a beat above 0 and at most {MaxBeat} (got {Show(s.EndBeat)})");
        // With a bad endBeat the other beats are held to MaxBeat instead. For endBeat -5, a turn
        // at beat 12 would otherwise be reported as well, and so would every other beat, hiding
        // the one real mistake.
        double end = endOk ? s.EndBeat : MaxBeat;

        // Beats accepts an empty list, so the need for a turn has to be stated separately.
        Need(s.Turns.Count > 0, "turns", "at least one turn");
        Beats(p, "turns", s.Turns, end, MaxTurns, open: true);
        Beats(p, "diamonds", s.Diamonds, end, MaxItems);
        Beats(p, "crowns", s.Crowns, end, MaxCrowns);
        Beats(p, "wallsAfterTurns", s.WallsAfterTurns, end, MaxTurns);
        // Walls are matched to turns by exact value: a wall at 4 belongs to a turn at 4, but one
        // at 4.001 belongs to none.
        var turns = s.Turns.ToHashSet();
        for (int i = 0; i < s.WallsAfterTurns.Count; i++)
        {
            Need(turns.Contains(s.WallsAfterTurns[i]), $"wallsAfterTurns[{i}]", $"the beat of a turn (got {Show(s.WallsAfterTurns[i])}, which is no turn)");
        }

        // Beats works on plain numbers, so the beats are copied out of the objects in the same
        // order; the indexes in its messages therefore still fit the script.
        Beats(p, "speedChanges", [.. s.SpeedChanges.Select(c => c.Beat)], end, MaxItems, field: "beat");
        for (int i = 0; i < s.SpeedChanges.Count; i++)
        {
            float v = s.SpeedChanges[i].Speed;
            Need(Finite(v) && v > 0 && v <= MaxSpeed, $"speedChanges[{i}].speed", $"a speed above 0 and at most {MaxSpeed} (got {Show(v)})");
        }

        Beats(p, "sections", [.. s.Sections.Select(c => c.Beat)], end, MaxItems, field: "beat");
        for (int i = 0; i < s.Sections.Count; i++)
        {
            var c = s.Sections[i];
            string at = $"sections[{i}]";
            Text(p, at + ".name", c.Name, required: false);
            // Yaw, pitch and distance may be left out; null passes, and only a given value is held
            // to its range.
            Need(c.Yaw is null || (Finite(c.Yaw.Value) && Math.Abs(c.Yaw.Value) <= 360), at + ".yaw", $"degrees from -360 to 360 (got {Show(c.Yaw)})");
            Need(c.Pitch is null || (Finite(c.Pitch.Value) && Math.Abs(c.Pitch.Value) <= 89), at + ".pitch", $"degrees from -89 to 89 (got {Show(c.Pitch)})");
            Need(c.Distance is null || (Finite(c.Distance.Value) && c.Distance.Value > 0 && c.Distance.Value <= 1000), at + ".distance", $"a distance above 0 and at most 1000 (got {Show(c.Distance)})");
            Need(Finite(c.Swing) && c.Swing >= 0 && c.Swing <= MaxSeconds, at + ".swing", $"seconds from 0 to {MaxSeconds} (got {Show(c.Swing)})");
        }

        Beats(p, "gaps", [.. s.Gaps.Select(g => g.Beat)], end, MaxItems, field: "beat", open: true);
        for (int i = 0; i < s.Gaps.Count; i++)
        {
            var g = s.Gaps[i];
            bool lengthOk = double.IsFinite(g.Length) && g.Length > 0 && g.Length <= 16;
            Need(lengthOk, $"gaps[{i}].length", $"beats above 0 and at most 16 (got {Show(g.Length)})");
            // Runs only when both numbers are usable, so a bad length or beat is not reported a
            // second time. The landing must come strictly before the end: with endBeat 64, a gap
            // at 60 may be 3.5 beats long but not 4.
            Need(!lengthOk || !double.IsFinite(g.Beat) || g.Beat + g.Length < end, $"gaps[{i}]", $"a gap that lands before endBeat {Show(end)} (it lands at beat {Show(g.Beat + g.Length)})");
            // A gap may start on the very beat where the previous one lands: after a gap at 8 of
            // length 2, beat 10 passes and 9.5 does not. Math.Max keeps the index valid for the
            // first gap, whose message is built although it has no predecessor.
            Need(i == 0 || !double.IsFinite(g.Beat) || g.Beat >= s.Gaps[i - 1].Beat + s.Gaps[i - 1].Length, $"gaps[{i}].beat", $"a gap after the previous one has landed (at beat {Show(s.Gaps[Math.Max(i - 1, 0)].Beat + s.Gaps[Math.Max(i - 1, 0)].Length)})");
        }

        MoveProblems(p, s, end);
        Beats(p, "guideShades", [.. s.GuideShades.Select(g => g.Beat)], end, MaxItems, field: "beat");

        Numbers(p, "finish.cameraOffset", s.Finish.CameraOffset, 3, "[x, y, z]", MaxCoordinate);
        Numbers(p, "finish.cameraRotation", s.Finish.CameraRotation, 3, "[x, y, z] in degrees", 360);
        Need(Finite(s.Finish.GlideSeconds) && s.Finish.GlideSeconds >= 0 && s.Finish.GlideSeconds <= MaxSeconds, "finish.glideSeconds", $"seconds from 0 to {MaxSeconds} (got {Show(s.Finish.GlideSeconds)})");

        Need(s.Sky.Length == 3, "sky", $"three colours: top, horizon, bottom (got {s.Sky.Length})");
        for (int i = 0; i < s.Sky.Length; i++)
        {
            Need(IsColour(s.Sky[i]), $"sky[{i}]", $"a colour #RRGGBB or #RRGGBBAA (got '{Clip(s.Sky[i])}')");
        }

        // A true result guarantees exactly two finite numbers, which the indexing inside relies
        // on.
        if (Numbers(p, "fog", s.Fog, 2, "[start, end] distances", 10_000))
        {
            Need(s.Fog[0] >= 0 && s.Fog[0] < s.Fog[1], "fog", $"0 <= start < end (got [{Show(s.Fog[0])}, {Show(s.Fog[1])}])");
        }

        MoodProblems(p, s, end);
        return p;
    }

    /// <summary>
    /// The song path: a *.song.json inside the content folder, relative to it. Absolute paths and `..`
    /// are refused outright: a script from someone else must not make the generator read (and the
    /// scene point at) a file anywhere on the machine.
    /// </summary>
    static void SongPath(List<string> p, string? song)
    {
        const string expected = "a *.song.json file inside the content folder, relative to it";
        if (string.IsNullOrEmpty(song))
        {
            p.Add($"song: expected {expected}");
            return;
        }

        // Splitting on both slashes gives the same verdict on every platform. An empty part means
        // a leading, trailing or doubled slash, and the colon test catches drive letters where the
        // platform does not count them as rooted. Parts are compared whole, so a name such as
        // "a..b.song.json" is still accepted.
        var parts = song.Split('/', '\\');
        if (Path.IsPathRooted(song) || song.Contains(':', StringComparison.Ordinal) || parts.Any(x => x is ".." or "")
            || song.Any(char.IsControl) || song.Length > MaxTextLength)
        {
            p.Add($"song: expected {expected}, without '..' or a leading '/' (got '{Clip(song)}')");
        }
        else if (!song.EndsWith(".song.json", StringComparison.Ordinal))
        {
            p.Add($"song: expected {expected} (got '{Clip(song)}')");
        }
    }

    static void Headings(List<string> p, float[] h)
    {
        // Numbers has already reported what is wrong, and the angle below needs two valid values.
        if (!Numbers(p, "headings", h, 2, "two yaw angles in degrees", 360))
        {
            return;
        }

        // Takes the shorter way round the circle. Headings 350 and 20 differ by 330, and 360 - 330
        // gives 30 degrees, which just passes; 0 and 180 give 180, above the upper limit of 150.
        double turn = Math.Abs(h[1] - h[0]) % 360;
        turn = Math.Min(turn, 360 - turn);
        if (turn < MinTurnDegrees || turn > 180 - MinTurnDegrees)
        {
            p.Add($"headings: expected two travel directions between {MinTurnDegrees} and {180 - MinTurnDegrees} degrees apart, " +
                $"so the runs neither overlap nor turn back (got [{Show(h[0])}, {Show(h[1])}], {Show(turn)} degrees apart)");
        }
    }

    /// <summary>A fixed-length list of finite numbers within ±<paramref name="limit"/>; true when it is one.</summary>
    static bool Numbers(List<string> p, string field, float[]? values, int length, string what, float limit)
    {
        // A null array counts as one with no numbers; a wrong length ends the check before any
        // element is read.
        if (values is null || values.Length != length)
        {
            p.Add($"{field}: expected {what}, {length} numbers (got {values?.Length ?? 0})");
            return false;
        }

        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            if (!Finite(values[i]) || Math.Abs(values[i]) > limit)
            {
                p.Add($"{field}[{i}]: expected a number from {-limit} to {limit} (got {Show(values[i])})");
                ok = false;
            }
        }

        return ok;
    }

    /// <summary>
    /// Beats in strictly increasing order inside the level: from 0 (above 0 when <paramref name="open"/>)
    /// to before endBeat, at most <paramref name="max"/> of them.
    /// </summary>
    static void Beats(List<string> p, string list, List<double> beats, double end, int max, string? field = null, bool open = false)
    {
        // An overlong list gives one problem and its entries are skipped, so the report cannot
        // grow by thousands of lines.
        if (beats.Count > max)
        {
            p.Add($"{list}: expected at most {max} entries (got {beats.Count})");
            return;
        }

        for (int i = 0; i < beats.Count; i++)
        {
            string at = field is null ? $"{list}[{i}]" : $"{list}[{i}].{field}";
            double b = beats[i];
            if (!double.IsFinite(b) || b < 0 || (open && b == 0) || b >= end)
            {
                p.Add($"{at}: expected a beat {(open ? "above 0" : "from 0")} and before endBeat {Show(end)} (got {Show(b)})");
            }
            else if (i > 0 && double.IsFinite(beats[i - 1]) && b <= beats[i - 1])
            {
                // Each beat is compared only with its direct neighbour, and equal beats are
                // refused. In [4, 8, 6, 7] only the 6 is reported, because 7 does come after 6. A
                // neighbour that is not finite has its own problem and is not used for comparing.
                p.Add($"{at}: expected a beat after the one before ({Show(beats[i - 1])}): the list goes in strictly increasing order (got {Show(b)})");
            }
        }
    }

    static void NoNulls<T>(List<string> p, string field, List<T> items, string expected)
        where T : class
    {
        for (int i = 0; i < items.Count; i++)
        {
            // The element type is declared non-null, but a JSON list can still put a null here.
            if (items[i] is null)
            {
                p.Add($"{field}[{i}]: expected an object {expected} (got null)");
            }
        }
    }

    static void Text(List<string> p, string field, string? value, bool required)
    {
        // Blank text counts as missing when required; an optional field may be null or empty.
        // Control characters are refused below, which rules out line breaks and tabs.
        if (required && string.IsNullOrWhiteSpace(value))
        {
            p.Add($"{field}: expected a name (it is empty)");
        }
        else if (value is not null && (value.Length > MaxTextLength || value.Any(char.IsControl)))
        {
            p.Add($"{field}: expected one line of at most {MaxTextLength} characters");
        }
    }

    /// <summary>
    /// The length of 7 or 9 leaves six or eight hex digits after the '#': "#12AB9F" passes, while
    /// the short form "#FFF" and null do not.
    /// </summary>
    static bool IsColour(string? s) =>
        s is { Length: 7 or 9 } && s[0] == '#' && !s.AsSpan(1).ContainsAnyExcept(HexDigits);

    static bool Finite(float v) => float.IsFinite(v);

    /// <summary>
    /// Keeps a long value from the script from swamping its message: at most 60 characters and
    /// three dots.
    /// </summary>
    static string Clip(string? s) => s is null ? "" : s.Length <= 60 ? s : s[..60] + "...";

    /// <summary>
    /// Formats numbers alike under every system language, with at most three decimals. From a
    /// million up it uses an exponent, so 2500000 reads "2.5E+6"; NaN and the infinities fall
    /// through to the last arm.
    /// </summary>
    static string Show(double? v) => v switch
    {
        null => "nothing",
        { } x when double.IsFinite(x) && Math.Abs(x) >= 1e6 => x.ToString("0.###E+0", CultureInfo.InvariantCulture),
        { } x => x.ToString("0.###", CultureInfo.InvariantCulture),
    };
}
