using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Animation;

/// <summary>The transform value a track drives.</summary>
public enum TransformProperty
{
    LocalPosition,
    Position,
    LocalEulerAngles,
    EulerAngles,
    LocalScale,
}

/// <summary>
/// What a track animates: the object referenced by <c>Target</c>, or, when that is
/// empty, the object found by <c>Path</c>: "child/grandchild" under the object that
/// plays the track, "" for that object itself, "/Root/child" from a root object of
/// the scene (the way timeline files, which cannot hold references, reach the camera).
/// </summary>
public abstract class TrackTarget
{
    public SceneObject? Target { get; set; }
    public string Path { get; set; } = "";
}

/// <summary>Moves, turns or scales an object through keys.</summary>
public sealed class TransformTrack : TrackTarget
{
    public TransformProperty Property { get; set; }
    public List<Vector3Key> Keys { get; set; } = [];
}

/// <summary>A span of time, ends included.</summary>
public sealed class TimeRange
{
    public float Start { get; set; }
    public float End { get; set; }

    public TimeRange()
    {
    }

    public TimeRange(float start, float end)
    {
        Start = start;
        End = end;
    }
}

/// <summary>Keeps an object active inside its ranges and inactive outside them.</summary>
public sealed class ActivationTrack : TrackTarget
{
    public List<TimeRange> Active { get; set; } = [];
}

/// <summary>
/// Drives a field or property of a component by name: the component is
/// <c>Target</c> itself when it is one, else the component of type
/// <c>Component</c> (class name) on the target object, else the first
/// component that has <c>Member</c>.
/// </summary>
public abstract class MemberTrack : TrackTarget
{
    public string Component { get; set; } = "";
    public string Member { get; set; } = "";
}

public sealed class FloatTrack : MemberTrack
{
    public List<FloatKey> Keys { get; set; } = [];
}

public sealed class ColorTrack : MemberTrack
{
    public List<ColorKey> Keys { get; set; } = [];
}

/// <summary>Drives a vector field or property of a component.</summary>
public sealed class VectorTrack : MemberTrack
{
    public List<Vector3Key> Keys { get; set; } = [];
}

/// <summary>
/// Calls a method by name (no arguments) when playback passes <c>Time</c>: on the
/// component <c>Target</c>, or on every behaviour of the target object that has it.
/// An empty <c>Method</c> only raises the player's marker event.
/// </summary>
public sealed class EventMarker : TrackTarget
{
    public float Time { get; set; }
    public string Method { get; set; } = "";
    public string Name { get; set; } = "";
}
