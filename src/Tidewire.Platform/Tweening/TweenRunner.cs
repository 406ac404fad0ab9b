namespace Tidewire.Platform.Tweening;

/// <summary>Runs the engine's tweens once a frame.</summary>
public sealed class TweenRunner
{
    internal void Update(float delta, float unscaledDelta)
    {
        _ = delta;
        _ = unscaledDelta;
    }
}
