/*
 * Checks the ranges and choices of a level's colours, shakes, orthographic passages, scenery,
 * forest, visualiser and lyrics. MoodProblems goes through the script block by block and appends a
 * message to the caller's list for each value it refuses; it does not stop at the first, so one
 * reading of a script can report several. SceneryProblems does the same for one scenery set and
 * also returns an object count, which MoodProblems adds up against a limit shared by the sets.
 * LevelScript.Parse throws once the finished list holds anything, so a script with a problem here
 * goes no further.
 */
namespace Tidewire.Runner.LevelGen;

/// <summary>The checks of a level's mood, scenery, visualiser and lyrics; a problem with a beat names it too.</summary>
public static partial class LevelScriptCheck
{
    /// <summary>
    /// Counted over the sets together, not per set; the forest's trees are not part of it.
    /// </summary>
    public const int MaxSceneryObjects = 3000;
    /// <summary>
    /// The grid grows with the square of the amount: 40 gives (40 / 2 × 2 + 1)² = 41² = 1681 cells.
    /// </summary>
    public const int MaxForestAmount = 40;

    /// <summary>
    /// These lists serve both as the test and as the text of the message, so a word added here is
    /// accepted and advertised at once. The match is exact, case included: "Pillar" is refused. The
    /// defaults in ScenerySetScript must stay in them, or a set that leaves the field out would
    /// fail.
    /// </summary>
    public static readonly string[] SceneryKinds = ["pillar", "block", "crystal", "tree"];
    public static readonly string[] SceneryMotions = ["none", "rise", "glide", "turn", "react", "pop", "spin"];
    public static readonly string[] ScenerySides = ["left", "right", "both", "alternate"];

    static void MoodProblems(List<string> p, LevelScript s, double end)
    {
        // The caller builds the message before this runs, even when the value is fine, so the
        // expressions inside a message must be able to cope with good and bad input alike.
        void Need(bool ok, string field, string expected)
        {
            if (!ok)
            {
                p.Add($"{field}: expected {expected}");
            }
        }

        // A section's colours are optional and null ones pass, but moodSeconds is checked even for
        // a section that changes no colour.
        for (int i = 0; i < s.Sections.Count; i++)
        {
            var c = s.Sections[i];
            string at = $"sections[{i}]";
            string beat = $" at beat {Show(c.Beat)}";
            Colour(p, at + ".fog", c.Fog, beat);
            Colour(p, at + ".light", c.Light, beat);
            Colour(p, at + ".background", c.Background, beat);
            Colour(p, at + ".sceneryColor", c.SceneryColor, beat);
            Need(Finite(c.MoodSeconds) && c.MoodSeconds is >= 0.05f and <= MaxSeconds, at + ".moodSeconds", $"seconds from 0.05 to {MaxSeconds}{beat} (got {Show(c.MoodSeconds)})");
        }

        // The beats are picked out in list order, so index i stands for the same shake here and in
        // the loop below.
        Beats(p, "shakes", [.. s.Shakes.Select(x => x.Beat)], end, MaxItems, field: "beat");
        for (int i = 0; i < s.Shakes.Count; i++)
        {
            var x = s.Shakes[i];
            string beat = $" at beat {Show(x.Beat)}";
            Need(Finite(x.Seconds) && x.Seconds is >= 0.05f and <= 10f, $"shakes[{i}].seconds", $"seconds from 0.05 to 10{beat} (got {Show(x.Seconds)})");
            Need(Finite(x.Quake) && x.Quake is > 0f and <= 10f, $"shakes[{i}].quake", $"a strength above 0 and at most 10{beat} (got {Show(x.Quake)})");
        }

        if (s.Orthographic is { } o)
        {
            Need(Finite(o.Size) && o.Size is >= 1f and <= 200f, "orthographic.size", $"a half height from 1 to 200 units (got {Show(o.Size)})");
            Need(Finite(o.MorphSeconds) && o.MorphSeconds is >= 0.1f and <= 10f, "orthographic.morphSeconds", $"seconds from 0.1 to 10 (got {Show(o.MorphSeconds)})");
            Need(o.Passages.Count > 0, "orthographic.passages", "at least one passage { \"beat\", \"until\" }");
            Beats(p, "orthographic.passages", [.. o.Passages.Select(x => x.Beat)], end, MaxItems, field: "beat");
            for (int i = 0; i < o.Passages.Count; i++)
            {
                var x = o.Passages[i];
                // The end must lie strictly inside the level: with endBeat 64, a passage from 8
                // until 16 passes and one until 64 does not. A NaN on either side makes the
                // comparison false and is reported.
                bool untilOk = double.IsFinite(x.Until) && x.Until > x.Beat && x.Until < end;
                Need(untilOk, $"orthographic.passages[{i}].until", $"a beat after the passage's beat {Show(x.Beat)} and before endBeat {Show(end)} (got {Show(x.Until)})");
                // Passages may neither overlap nor touch: after one until beat 16, the next may
                // not start at 16. A beat that is not finite is left out of this comparison.
                // Math.Max is there because the message is built for the first passage too, where
                // i - 1 would be -1.
                Need(i == 0 || !double.IsFinite(x.Beat) || x.Beat > o.Passages[i - 1].Until, $"orthographic.passages[{i}].beat",
                    $"a beat after the previous passage's end at beat {Show(o.Passages[Math.Max(i - 1, 0)].Until)} (got {Show(x.Beat)})");
            }
        }

        long objects = 0;
        for (int i = 0; i < s.Scenery.Count; i++)
        {
            // A set with an unusable range adds 0, so the total covers only the sets that can be
            // counted.
            objects += SceneryProblems(p, s.Scenery[i], $"scenery[{i}]", end);
        }

        Need(objects <= MaxSceneryObjects, "scenery", $"at most {MaxSceneryObjects} objects in all sets (got {objects})");

        if (s.Forest is { } f)
        {
            Need(f.Amount is >= 1 and <= MaxForestAmount, "forest.amount", $"a whole number from 1 to {MaxForestAmount} (got {f.Amount})");
            Need(Finite(f.Spacing) && f.Spacing is >= 0.5f and <= 50f, "forest.spacing", $"a spacing from 0.5 to 50 (got {Show(f.Spacing)})");
            Need(Finite(f.Base) && Math.Abs(f.Base) <= 1000f, "forest.base", $"a height from -1000 to 1000 (got {Show(f.Base)})");
            Need(Finite(f.TreeHeight) && f.TreeHeight is >= 0.5f and <= 100f, "forest.treeHeight", $"a height from 0.5 to 100 (got {Show(f.TreeHeight)})");
        }

        if (s.Visualiser is { } v)
        {
            // A power of two has a single bit set, so clearing its lowest bit leaves 0: 256 & 255
            // is 0, while 96 & 95 is 64 and is refused. The range test also keeps out 0, which
            // would pass the bit test.
            Need(v.Samples is >= 64 and <= 512 && (v.Samples & (v.Samples - 1)) == 0, "visualiser.samples", $"a power of two from 64 to 512 (got {v.Samples})");
            Need(Finite(v.Width) && v.Width is >= 0.01f and <= 2f, "visualiser.width", $"a bar width from 0.01 to 2 (got {Show(v.Width)})");
            Need(Finite(v.Gain) && v.Gain is > 0f and <= 1000f, "visualiser.gain", $"a gain above 0 and at most 1000 (got {Show(v.Gain)})");
            Need(Finite(v.Rate) && v.Rate is > 0f and <= 100f, "visualiser.rate", $"a rate above 0 and at most 100 a second (got {Show(v.Rate)})");
        }

        if (s.Lyrics is { } l)
        {
            Need(l.FontSize is >= 12 and <= 160, "lyrics.fontSize", $"a size from 12 to 160 (got {l.FontSize})");
            Need(Finite(l.Height) && l.Height is >= 0f and <= 1f, "lyrics.height", $"a share of the screen's height from 0 to 1 (got {Show(l.Height)})");
            Need(Finite(l.Fade) && l.Fade is >= 0f and <= 5f, "lyrics.fade", $"seconds from 0 to 5 (got {Show(l.Fade)})");
            // Lyrics belong to no beat, so the message gets no place added.
            Colour(p, "lyrics.color", l.Color, "");
        }
    }

    /// <summary>The problems of one scenery set; returns how many objects it would place.</summary>
    static long SceneryProblems(List<string> p, ScenerySetScript x, string at, double end)
    {
        void Need(bool ok, string field, string expected)
        {
            if (!ok)
            {
                p.Add($"{at}.{field}: expected {expected}");
            }
        }

        // Sets have no name, so the messages give the start beat beside the index to help find the
        // set. The message about from itself leaves it out, since it already shows that value.
        string set = $" (the set from beat {Show(x.From)})";
        Need(SceneryKinds.Contains(x.Kind), "kind", $"one of {string.Join(", ", SceneryKinds)}{set} (got '{Clip(x.Kind)}')");
        Need(SceneryMotions.Contains(x.Motion), "motion", $"one of {string.Join(", ", SceneryMotions)}{set} (got '{Clip(x.Motion)}')");
        Need(ScenerySides.Contains(x.Side), "side", $"one of {string.Join(", ", ScenerySides)}{set} (got '{Clip(x.Side)}')");
        bool fromOk = double.IsFinite(x.From) && x.From >= 0 && x.From < end;
        Need(fromOk, "from", $"a beat from 0 and before endBeat {Show(end)} (got {Show(x.From)})");
        // Unlike a passage's until, this may equal endBeat, because the set stops short of its To
        // beat.
        bool toOk = double.IsFinite(x.To) && x.To > x.From && x.To <= end;
        Need(toOk, "to", $"a beat after from and at most endBeat {Show(end)}{set} (got {Show(x.To)})");
        bool everyOk = double.IsFinite(x.Every) && x.Every is >= 0.25 and <= 64;
        Need(everyOk, "every", $"beats from 0.25 to 64{set} (got {Show(x.Every)})");
        Need(Finite(x.Offset) && x.Offset is >= 2f and <= 500f, "offset", $"a distance from the path from 2 to 500{set} (got {Show(x.Offset)})");
        // The lower bound is tested only on a size that Numbers accepts, so a malformed array does
        // not draw a second message here.
        if (Numbers(p, at + ".size", x.Size, 3, "[width, height, depth]", 200))
        {
            Need(x.Size.All(v => v >= 0.05f), "size", $"sizes of at least 0.05{set} (got [{string.Join(", ", x.Size.Select(v => Show(v)))}])");
        }

        Need(Finite(x.Base) && Math.Abs(x.Base) <= 1000f, "base", $"a height from -1000 to 1000{set} (got {Show(x.Base)})");
        Need(Finite(x.Depth) && Math.Abs(x.Depth) <= 500f, "depth", $"a distance from -500 to 500{set} (got {Show(x.Depth)})");
        Need(double.IsFinite(x.Lead) && x.Lead is >= 0 and <= 64, "lead", $"beats from 0 to 64{set} (got {Show(x.Lead)})");
        Need(double.IsFinite(x.Glide) && x.Glide is >= 0 and <= 64, "glide", $"beats from 0 to 64{set} (got {Show(x.Glide)})");
        Need(Finite(x.Angle) && Math.Abs(x.Angle) <= 3600f, "angle", $"degrees from -3600 to 3600{set} (got {Show(x.Angle)})");
        Need(Finite(x.Distance) && x.Distance is >= 0.5f and <= 500f, "distance", $"a distance from 0.5 to 500{set} (got {Show(x.Distance)})");
        // Without a valid range and step the division below means nothing; an Every of 0, for
        // instance, would divide by zero. The problems are already in the list, so 0 only keeps
        // the set out of the total.
        if (!fromOk || !toOk || !everyOk)
        {
            return 0;
        }

        // Rounding up counts the placement at From and leaves out the one at To: from 0 to 8 every
        // 2 gives 4 (beats 0, 2, 4, 6), and from 0 to 9 gives 5. "both" puts two objects at each
        // placement, "alternate" only one.
        return (long)Math.Ceiling((x.To - x.From) / x.Every) * (x.Side == "both" ? 2 : 1);
    }

    /// <summary>
    /// Null means the colour is not set and passes; an empty string is a value and goes through the
    /// colour test.
    /// </summary>
    static void Colour(List<string> p, string field, string? value, string where)
    {
        if (value is not null && !IsColour(value))
        {
            p.Add($"{field}: expected a colour #RRGGBB or #RRGGBBAA{where} (got '{Clip(value)}')");
        }
    }
}
