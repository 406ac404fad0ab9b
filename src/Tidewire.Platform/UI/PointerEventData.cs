using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>What a UI handler is told about the pointer: positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 for the primary button (mouse or touch).</summary>
    public int Button { get; internal set; }

    /// <summary>The object that took the press (gets the click when released over it).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, once a drag started.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a drag waits for the pointer to move a few pixels; a slider turns it off to follow at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>A handler that consumed the event sets this.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>What a selected control is told when it is submitted (Return or Space) or selection changes.</summary>
public sealed class BaseEventData
{
    public GameObject? Selected { get; internal set; }
}
