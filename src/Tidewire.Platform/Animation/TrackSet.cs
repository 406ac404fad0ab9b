namespace Tidewire.Platform.Animation;

/// <summary>Tracks that play together on one time line: a timeline's content or one animation clip.</summary>
public abstract class TrackSet
{
    /// <summary>Length in seconds; 0 means "up to the last key or marker".</summary>
    public float Duration { get; set; }

    public List<TransformTrack> TransformTracks { get; set; } = [];
    public List<ActivationTrack> ActivationTracks { get; set; } = [];
    public List<FloatTrack> FloatTracks { get; set; } = [];
    public List<ColorTrack> ColorTracks { get; set; } = [];
    public List<VectorTrack> VectorTracks { get; set; } = [];
    public List<EventMarker> Markers { get; set; } = [];

    /// <summary><see cref="Duration"/> when set, else the time of the last key, range end or marker.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f)
            {
                return Duration;
            }

            float end = 0f;
            foreach (var t in TransformTracks)
            {
                end = MathF.Max(end, KeyCurve.End(t.Keys, static k => k.Time));
            }

            foreach (var t in ActivationTracks)
            {
                end = MathF.Max(end, KeyCurve.End(t.Active, static r => r.End));
            }

            foreach (var t in FloatTracks)
            {
                end = MathF.Max(end, KeyCurve.End(t.Keys, static k => k.Time));
            }

            foreach (var t in ColorTracks)
            {
                end = MathF.Max(end, KeyCurve.End(t.Keys, static k => k.Time));
            }

            foreach (var t in VectorTracks)
            {
                end = MathF.Max(end, KeyCurve.End(t.Keys, static k => k.Time));
            }

            return MathF.Max(end, KeyCurve.End(Markers, static m => m.Time));
        }
    }
}

/// <summary>The content a <see cref="TimelinePlayer"/> plays: camera moves, scenery, activations, events.</summary>
public sealed class Timeline : TrackSet
{
    public string Name { get; set; } = "";
}

/// <summary>How a clip behaves at its end.</summary>
public enum ClipWrapMode
{
    /// <summary>Stops at the end, leaving the end pose.</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Holds the end pose and keeps playing.</summary>
    ClampForever,
}

/// <summary>A named animation of an object and its children (tracks address children by path).</summary>
public sealed class AnimationClip : TrackSet
{
    public string Name { get; set; } = "";
    public ClipWrapMode Wrap { get; set; } = ClipWrapMode.Once;
}
