/*
 * Checks the track triggers a script places by beat, along with the gaps' holes and the timing
 * window. MoveProblems appends its findings to the caller's list and carries on, so separate
 * mistakes are reported together. Besides each field's own range it compares lists with each
 * other: forced turns, heading changes and teleports must keep off the beats of turns. The sets of
 * turn beats built along the way serve the later checks, so their order matters.
 */
namespace Tidewire.Runner.LevelGen;

/// <summary>The fields of forced turns, new travel directions, teleports, side diamonds and the timing window.</summary>
public static partial class LevelScriptCheck
{
    static void MoveProblems(List<string> p, LevelScript s, double end)
    {
        Beats(p, "forcedTurns", s.ForcedTurns, end, MaxTurns, open: true);
        // Beats are compared as exact doubles: 8 and 8.0 are the same beat, 8 and 8.001 are not.
        var taps = s.Turns.ToHashSet();
        for (int i = 0; i < s.ForcedTurns.Count; i++)
        {
            if (taps.Contains(s.ForcedTurns[i]))
            {
                p.Add($"forcedTurns[{i}]: expected a beat that is no tapped turn (got {Show(s.ForcedTurns[i])}, which is in turns)");
            }
        }

        Beats(p, "headingChanges", [.. s.HeadingChanges.Select(c => c.Beat)], end, MaxItems, field: "beat");
        for (int i = 0; i < s.HeadingChanges.Count; i++)
        {
            // The angles are read only once Numbers has accepted the array, so h[0] and h[1]
            // exist.
            if (Numbers(p, $"headingChanges[{i}].headings", s.HeadingChanges[i].Headings, 2, "two yaw angles in degrees", 360))
            {
                var h = s.HeadingChanges[i].Headings;
                double turn = Math.Abs(h[1] - h[0]) % 360;
                // Takes the smaller angle between the two directions: 350 and 80 differ by 270,
                // which becomes 90. The limits then refuse pairs that nearly coincide and pairs
                // that nearly oppose each other, such as 0 and 180.
                turn = Math.Min(turn, 360 - turn);
                if (turn < MinTurnDegrees || turn > 180 - MinTurnDegrees)
                {
                    p.Add($"headingChanges[{i}].headings: expected two travel directions between {MinTurnDegrees} and {180 - MinTurnDegrees} degrees apart (got {Show(turn)} degrees)");
                }
            }
        }

        for (int i = 0; i < s.HeadingChanges.Count; i++)
        {
            // Between turns: on a turn's beat, which pair that turn takes would depend on the frame.
            if (taps.Contains(s.HeadingChanges[i].Beat) || s.ForcedTurns.Contains(s.HeadingChanges[i].Beat))
            {
                p.Add($"headingChanges[{i}].beat: expected a beat between turns (got {Show(s.HeadingChanges[i].Beat)}, which is a turn)");
            }
        }

        Beats(p, "teleports", [.. s.Teleports.Select(t => t.Beat)], end, MaxItems, field: "beat", open: true);
        // Tapped and forced turns together, as a teleport may share its beat with neither.
        var turns = taps.Concat(s.ForcedTurns).ToHashSet();
        for (int i = 0; i < s.Teleports.Count; i++)
        {
            // The result is not needed, because nothing below reads the offset's numbers.
            Numbers(p, $"teleports[{i}].offset", s.Teleports[i].Offset, 2, "[x, z]", MaxCoordinate);
            if (turns.Contains(s.Teleports[i].Beat))
            {
                p.Add($"teleports[{i}].beat: expected a beat without a turn (got {Show(s.Teleports[i].Beat)})");
            }
        }

        Beats(p, "sideDiamonds", [.. s.SideDiamonds.Select(d => d.Beat)], end, MaxItems, field: "beat");
        for (int i = 0; i < s.SideDiamonds.Count; i++)
        {
            float o = s.SideDiamonds[i].Offset;
            // Both ends are allowed, and so is 0, which is the middle of the way.
            if (!Finite(o) || Math.Abs(o) > 10)
            {
                p.Add($"sideDiamonds[{i}].offset: expected units from -10 to 10 beside the way (got {Show(o)})");
            }
        }

        // Speaks up only when the side diamonds push the sum over the limit; a diamonds list too
        // long by itself does not get this message.
        if (s.Diamonds.Count <= MaxItems && s.DiamondCount > MaxItems)
        {
            p.Add($"diamonds: expected at most {MaxItems} with sideDiamonds (got {s.DiamondCount})");
        }

        for (int i = 0; i < s.Gaps.Count; i++)
        {
            // An unset hole is skipped, since it stands for the default share of the flight.
            if (s.Gaps[i].Hole is double hole && !(double.IsFinite(hole) && hole > 0 && hole <= 16))
            {
                p.Add($"gaps[{i}].hole: expected beats above 0 and at most 16 (got {Show(hole)})");
            }
        }

        // Written as a negated range so that NaN, which fails each comparison, is reported too.
        if (!(double.IsFinite(s.ToleranceMs) && s.ToleranceMs >= 10 && s.ToleranceMs <= 200))
        {
            p.Add($"toleranceMs: expected milliseconds from 10 to 200 (got {Show(s.ToleranceMs)})");
        }
    }
}
