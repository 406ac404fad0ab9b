namespace Tidewire.Game.Camera;

/// <summary>The level's projection morph: two seconds from one projection to the other.</summary>
public sealed class CameraProjectionChange : ProjectionMorph
{
}
