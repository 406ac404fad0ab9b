using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>Clips everything below to this element's rect, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
}
