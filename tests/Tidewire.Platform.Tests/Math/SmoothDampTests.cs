/*
 * Checks SmoothDamp, which moves a value toward a target like a critically damped spring and
 * carries its velocity in a ref argument from call to call. The expected numbers come from the
 * closed formula, from symmetry, or from running the scalar version beside the angle and vector
 * ones.
 */
using System.Numerics;

namespace Tidewire.Platform.Tests.Math;

public class SmoothDampTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Starts at rest and feeds each result and velocity into the next call, since the spring keeps
    /// no state of its own.
    /// </summary>
    static float Run(float from, float to, float smoothTime, int frames, out float velocity)
    {
        velocity = 0f;
        float v = from;
        for (int i = 0; i < frames; i++)
        {
            v = SmoothDamp.Scalar(v, to, ref velocity, smoothTime, Frame);
        }

        return v;
    }

    /// <summary>
    /// With T = 1, 60 frames give t = 1 and 1 - 3e^-2 = 0.594; 120 frames give 1 - 5e^-4 = 0.908;
    /// 30 give 1 - 2e^-1 = 0.264. The tolerance of 0.05 applies to a travel of 10.
    /// </summary>
    [Theory]
    // A critically damped spring from rest covers 1 - (1 + 2t/T) e^(-2t/T) of the way.
    [InlineData(60, 0.594f)]
    [InlineData(120, 0.908f)]
    [InlineData(30, 0.264f)]
    public void From_rest_with_smooth_time_one_it_follows_the_critically_damped_curve(int frames, float fraction)
    {
        float v = Run(0f, 10f, 1f, frames, out _);
        Assert.Equal(fraction * 10f, v, 0.05f);
    }

    /// <summary>
    /// A smooth time of zero must not end in a division by zero; it acts as a jump to the target.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.00001f)]
    public void A_zero_smooth_time_reaches_the_target_within_one_frame(float smoothTime)
    {
        float vel = 0f;
        float v = SmoothDamp.Scalar(3f, 8f, ref vel, smoothTime, Frame);
        Assert.Equal(8f, v, 0.001f);
    }

    [Fact]
    public void It_never_passes_the_target_and_then_rests_there()
    {
        // At this speed one frame would carry the value about 8 units, though the target is 1
        // away. The result is held at the target and the velocity is cleared, so the next frame
        // does not run on.
        float vel = 500f; // fast toward the target
        float v = SmoothDamp.Scalar(0f, 1f, ref vel, 1f, Frame);
        Assert.Equal(1f, v);
        Assert.Equal(0f, vel);
    }

    [Fact]
    public void Falling_toward_a_lower_target_is_symmetric()
    {
        float up = Run(0f, 10f, 0.5f, 20, out float vUp);
        float down = Run(0f, -10f, 0.5f, 20, out float vDown);
        Assert.Equal(up, -down, 4);
        Assert.Equal(vUp, -vDown, 4);
    }

    [Fact]
    public void A_paused_frame_changes_nothing()
    {
        float vel = 2f;
        // With a time step of zero both value and velocity must come back exactly as they went in.
        float v = SmoothDamp.Scalar(4f, 9f, ref vel, 1f, 0f);
        Assert.Equal(4f, v);
        Assert.Equal(2f, vel);
    }

    /// <summary>
    /// Each pair is 20 degrees apart across the wrap: 10 to 350 turns down, the other two turn up.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -1f)]
    [InlineData(350f, 10f, 1f)]
    [InlineData(170f, -170f, 1f)]
    public void Angles_turn_the_shorter_way(float from, float to, float sign)
    {
        float vel = 0f;
        float a = from;
        // Five frames cover only about 1% of the gap, so the angle does not reach the wrap and a -
        // from shows the direction of the turn.
        for (int i = 0; i < 5; i++)
        {
            a = SmoothDamp.Angle(a, to, ref vel, 1f, Frame);
        }

        Assert.Equal(sign, MathF.Sign(a - from));
        Assert.Equal(sign, MathF.Sign(vel));
        float remaining = System.Math.Abs(Euler.DeltaAngle(a, to));
        Assert.True(remaining < 20f, $"remaining {remaining}");
    }

    [Fact]
    public void Vectors_run_the_spring_on_each_axis()
    {
        var vel = Vector3.Zero;
        float vx = 0f, vz = 0f;
        var p = Vector3.Zero;
        float x = 0f, z = 0f;
        var target = new Vector3(4f, 0f, -2f);
        for (int i = 0; i < 40; i++)
        {
            p = SmoothDamp.Vector(p, target, ref vel, 0.7f, Frame);
            x = SmoothDamp.Scalar(x, 4f, ref vx, 0.7f, Frame);
            z = SmoothDamp.Scalar(z, -2f, ref vz, 0.7f, Frame);
        }

        Assert.Equal(x, p.X, 4);
        Assert.Equal(z, p.Z, 4);
        // This axis starts on its target with no velocity, so it must stay at exactly zero.
        Assert.Equal(0f, p.Y);
        Assert.Equal(vx, vel.X, 4);
    }

    [Fact]
    public void A_vector_that_would_pass_the_target_stops_on_it()
    {
        var vel = new Vector3(1000f, 0f, 0f);
        var p = SmoothDamp.Vector(Vector3.Zero, new Vector3(1f, 0f, 0f), ref vel, 1f, Frame);
        Assert.Equal(new Vector3(1f, 0f, 0f), p);
        Assert.Equal(Vector3.Zero, vel);
    }
}
