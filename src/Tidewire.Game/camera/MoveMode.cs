namespace Tidewire.Game.Camera;

/// <summary>Whether a camera glide's end pose is in world space or relative to the camera's parent.</summary>
public enum MoveMode
{
    World = 0,
    Self = 1,
}
