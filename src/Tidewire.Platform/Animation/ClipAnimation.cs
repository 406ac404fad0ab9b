using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Animation;

/// <summary>
/// A set of named clips for this object and its children, played one at a time
/// by name. Playing a clip stops the one that was playing.
/// </summary>
public sealed class ClipAnimation : AnimatedBehaviour
{
    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip <see cref="Play()"/> plays; empty means the first clip.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>Plays the default clip when the object becomes active.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Speed factor on scaled game time.</summary>
    public float Speed { get; set; } = 1f;

    readonly Dictionary<AnimationClip, TrackBinding> bindings = [];
    ClipPlayback? current;

    public bool IsPlaying => current is not null;

    /// <summary>Name of the clip playing, or null.</summary>
    public string? CurrentClip => current?.Clip.Name;

    /// <summary>Seconds into the clip playing (after wrapping), or 0.</summary>
    public float Time => current?.LocalTime ?? 0f;

    public bool IsPlayingClip(string name) => current is not null && current.Clip.Name == name;

    public AnimationClip? GetClip(string name) => Clips.Find(c => c.Name == name);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        var clip = string.IsNullOrEmpty(DefaultClip) ? Clips.FirstOrDefault() : GetClip(DefaultClip);
        return clip is not null && Play(clip);
    }

    /// <summary>Plays the named clip from its start, stopping any other; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Hosting.Log.Warning($"'{(IsAttached ? GameObject.Name : "?")}' has no animation clip '{name}'");
            return false;
        }

        return Play(clip);
    }

    bool Play(AnimationClip clip)
    {
        if (!bindings.TryGetValue(clip, out var b))
        {
            b = new TrackBinding(clip, GameObject);
            bindings[clip] = b;
        }

        current = new ClipPlayback(clip, b);
        current.Seek(0);
        return true;
    }

    /// <summary>Stops every clip; objects keep the pose they have.</summary>
    public void Stop() => current = null;

    /// <summary>Stops the named clip if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (IsPlayingClip(name))
        {
            current = null;
        }
    }

    /// <summary>Shows the named clip's state at <paramref name="time"/> without playing it.</summary>
    public void Sample(string name, float time)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            return;
        }

        if (!bindings.TryGetValue(clip, out var b))
        {
            b = new TrackBinding(clip, GameObject);
            bindings[clip] = b;
        }

        b.Evaluate(time);
    }

    internal override void OnAnimationEnabled()
    {
        if (PlayAutomatically && current is null)
        {
            Play();
        }
    }

    internal override void Advance(float delta, float unscaledDelta)
    {
        var c = current;
        if (c is not null && !c.Advance(delta * Speed) && ReferenceEquals(current, c))
        {
            current = null;
        }
    }
}
