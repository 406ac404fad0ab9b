using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Input;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Guide;

/// <summary>What the two recording tools share: what counts as a turning press, and where the line turns for it.</summary>
static class GuidePress
{
    /// <summary>
    /// A press the line has not taken yet: the pointer held, or space or up-arrow down this frame.
    /// Only while the line runs: the two taps that start a level are not turns.
    /// </summary>
    public static bool Turning(MainLine line) =>
        line.start && !line.Over && !line.keydown &&
        (Input.GetMouseButton(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.UpArrow));

    /// <summary>
    /// Where the line is at the moment of the press: the line turns part-way through the frame, at the
    /// press's own time, so the mark goes there rather than where the line stood when the frame began.
    /// </summary>
    public static Vector3 TurnPoint(MainLine line)
    {
        var p = line.Transform.Position;
        if (!line.DelayStart || line.Is_Stop)
        {
            return p;
        }

        return p + (line.Transform.Forward * (5f * line.MovingSpeed * Time.DeltaTime * PressFraction()));
    }

    static float PressFraction()
    {
        if (Input.GetMouseButtonDown(0))
        {
            return Time.FractionOfFrame(Input.GetMouseButtonDownTime(0));
        }

        double? t = Input.GetKeyDownTime(KeyCode.UpArrow) ?? Input.GetKeyDownTime(KeyCode.Space);
        return t is double at ? Time.FractionOfFrame(at) : 0f;
    }
}
