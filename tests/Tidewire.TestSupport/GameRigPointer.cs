using Tidewire.Platform.UI;

namespace Tidewire.TestSupport;

/// <summary>Taps on screen controls, the way a player's pointer does.</summary>
static class GameRigPointer
{
    /// <summary>Presses and releases the pointer over the middle of <paramref name="control"/>'s rectangle on screen.</summary>
    public static void Click(this GameRig rig, string control)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var rect = ((RectTransform)rig.Object(control).Transform).ScreenRect;
        rig.Engine.Input.SetPointerPosition(rect.Center);
        rig.Engine.Input.QueuePointer(true);
        rig.Frames(1);
        rig.Engine.Input.QueuePointer(false);
        rig.Frames(1);
    }
}
