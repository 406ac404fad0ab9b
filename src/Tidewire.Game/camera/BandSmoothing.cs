namespace Tidewire.Game.Camera;

/// <summary>
/// The visualisers' smoothing: each bin follows its gained magnitude with a linear attack and
/// decay of <c>delay</c> units per second, so bars rise and fall evenly instead of flickering
/// with every frame's spectrum.
/// </summary>
static class BandSmoothing
{
    public static void Step(float[] smoothed, ReadOnlySpan<float> raw, int count, float multiplyer, float delay, float dt)
    {
        float step = delay * dt;
        for (int k = 0; k < count; k++)
        {
            float target = raw[k] * multiplyer;
            float v = smoothed[k];
            smoothed[k] = v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, 0f);
        }
    }
}
