namespace Tidewire.Platform.Animation;

/// <summary>Advances timelines, clip animations, animators and particle effects once a frame.</summary>
public sealed class AnimationSystem
{
    internal void Update(float delta, float unscaledDelta)
    {
        _ = delta;
        _ = unscaledDelta;
    }
}
