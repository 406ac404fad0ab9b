using System.Numerics;

namespace Tidewire.Platform;

/// <summary>
/// A critically damped spring toward a target: the value eases in with a
/// smooth time and never overshoots. The caller keeps the velocity between frames.
/// </summary>
public static class SmoothDamp
{
    /// <summary>Smooth times below this count as this (so 0 reaches the target within a frame).</summary>
    public const float MinSmoothTime = 0.0001f;

    public static float Scalar(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float k = Decay(omega * deltaTime);
        float change = current - target;
        float step = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * step)) * k;
        float result = target + ((change + step) * k);

        // Landing on or past the target from the side the value came from: stop there.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>Like <see cref="Scalar"/>, in degrees, always turning the shorter way round.</summary>
    public static float Angle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        target = current + Euler.DeltaAngle(current, target);
        return Scalar(current, target, ref velocity, smoothTime, deltaTime);
    }

    /// <summary>The spring on each axis; the overshoot test looks along the way from the value to the target.</summary>
    public static Vector3 Vector(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float k = Decay(omega * deltaTime);
        var change = current - target;
        var step = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * step)) * k;
        var result = target + ((change + step) * k);

        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }

        return result;
    }

    /// <summary>A cheap, accurate stand-in for e^-u over the range a frame can reach.</summary>
    static float Decay(float u) => 1f / (1f + u + (0.48f * u * u) + (0.235f * u * u * u));
}
