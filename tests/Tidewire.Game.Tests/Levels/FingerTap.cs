using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Levels;

/// <summary>
/// Taps the screen as a finger does, for tests that play a level frame by frame: a press queued before
/// one frame is lifted before the next.
/// </summary>
sealed class FingerTap
{
    static readonly Vector2 PlayArea = new(640, 360);
    bool down;

    /// <summary>Lifts the finger when a tap is down; call before each frame. True when it lifted.</summary>
    public bool Lift(Engine engine)
    {
        if (!down)
        {
            return false;
        }

        engine.Input.QueuePointer(false);
        down = false;
        return true;
    }

    /// <summary>Taps the play area (the line turns), stamped at <paramref name="time"/> in real time when one is given.</summary>
    public void Tap(Engine engine, double? time = null) => Press(engine, PlayArea, time);

    /// <summary>Taps the centre of a UI control.</summary>
    public void TapOn(Engine engine, string objectName)
    {
        var go = engine.Objects.First(o => o.Name == objectName && o.ActiveInHierarchy);
        var r = ((RectTransform)go.Transform).ScreenRect;
        Press(engine, new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)), null);
    }

    void Press(Engine engine, Vector2 at, double? time)
    {
        engine.Input.SetPointerPosition(at);
        engine.Input.QueuePointer(true, time);
        down = true;
    }
}
