using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Animation;

/// <summary>
/// A component the animation system advances once a frame, after coroutines and
/// delayed calls and before LateUpdate, while it is enabled on an active object.
/// Components advance in the order they were enabled.
/// </summary>
public abstract class AnimatedBehaviour : Behaviour
{
    internal AnimationSystem? system;

    public sealed override void OnEnable()
    {
        system = (GameObject.Owner ?? Engine.Current)?.Animation;
        system?.Register(this);
        OnAnimationEnabled();
    }

    public sealed override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
        OnAnimationDisabled();
    }

    internal virtual void OnAnimationEnabled()
    {
    }

    internal virtual void OnAnimationDisabled()
    {
    }

    /// <summary>One frame: <paramref name="delta"/> scaled seconds, <paramref name="unscaledDelta"/> real ones.</summary>
    internal abstract void Advance(float delta, float unscaledDelta);
}
