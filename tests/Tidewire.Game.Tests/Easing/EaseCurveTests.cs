/*
 * Checks the easing curves by number, then the driver that applies one to a time range.
 * GetEaseAction takes a curve number and a fraction and doesn't limit the fraction, while the long
 * forms take time, begin, change and duration. The driver holds the time within its duration
 * before easing, so only there are out-of-range inputs contained.
 */
using EsayAnimation;

namespace Tidewire.Game.Tests.Easing;

public sealed class EaseCurveTests
{
    /// <summary>
    /// Piecewise curves have a point in each piece: the four bounce rows fall in its four arcs, and
    /// the in-out rows on both sides of the middle. The back curves leave the 0 to 1 range, to
    /// 1.0877 and -0.0877, so callers must allow for overshoot.
    /// </summary>
    public static TheoryData<EaseActionMethod, float, float> Points => new()
    {
        { EaseActionMethod.Linear, 0.3f, 0.3f },
        { EaseActionMethod.SineEaseIn, 0.5f, 0.29289323f },
        { EaseActionMethod.SineEaseOut, 0.5f, 0.70710677f },
        { EaseActionMethod.SineEaseInOut, 0.25f, 0.35355338f },
        { EaseActionMethod.SineEaseInOut, 0.5f, 0.5f },
        { EaseActionMethod.SineEaseInOut, 0.75f, 0.6464466f },
        { EaseActionMethod.BounceEaseOut, 0.25f, 0.47265625f },
        { EaseActionMethod.BounceEaseOut, 0.5f, 0.765625f },
        { EaseActionMethod.BounceEaseOut, 0.75f, 0.97265625f },
        { EaseActionMethod.BounceEaseOut, 0.95f, 0.98453125f },
        { EaseActionMethod.BackEaseOut, 0.5f, 1.0876975f },
        { EaseActionMethod.BackEaseIn, 0.5f, -0.0876975f },
        { EaseActionMethod.CubicEaseOut, 0.5f, 0.875f },
        { EaseActionMethod.CubicEaseIn, 0.5f, 0.125f },
        { EaseActionMethod.CubicEaseInOut, 0.25f, 0.0625f },
        { EaseActionMethod.CubicEaseInOut, 0.5f, 0.5f },
        { EaseActionMethod.CubicEaseInOut, 0.75f, 0.9375f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Curve_has_its_listed_value(EaseActionMethod curve, float x, float expected) =>
        Assert.Equal(expected, EaseAction.GetEaseAction((int)curve, x), 5);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        // Goes through the enum itself, so a curve added later is checked without a change here.
        foreach (var curve in Enum.GetValues<EaseActionMethod>())
        {
            Assert.Equal(0f, EaseAction.GetEaseAction((int)curve, 0f), 5);
            Assert.Equal(1f, EaseAction.GetEaseAction((int)curve, 1f), 5);
        }
    }

    /// <summary>
    /// A number with no curve acts as linear and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(10)]
    [InlineData(-1)]
    public void Unknown_curve_number_returns_x(int curve) => Assert.Equal(0.37f, EaseAction.GetEaseAction(curve, 0.37f));

    [Fact]
    public void Values_outside_0_to_1_are_not_clamped()
    {
        // The cube of 2 is 8: keeping the fraction in range is up to the caller.
        Assert.Equal(8f, EaseAction.GetEaseAction((int)EaseActionMethod.CubicEaseIn, 2f));
        Assert.Equal(-0.5f, EaseAction.GetEaseAction((int)EaseActionMethod.Linear, -0.5f));
    }

    [Fact]
    public void Long_form_uses_begin_change_and_duration()
    {
        Assert.Equal(10f, EaseAction.CubicEaseIn(0f, 10f, 4f, 2f));
        // The third argument is the change, not the end value, so the curve ends at 10 + 4 = 14.
        // Halfway it gives 10 + 4 * 0.125 = 10.5.
        Assert.Equal(14f, EaseAction.CubicEaseIn(2f, 10f, 4f, 2f));
        Assert.Equal(10.5f, EaseAction.CubicEaseIn(1f, 10f, 4f, 2f), 5);
    }

    [Theory]
    [InlineData(2.5f, 5f)]
    [InlineData(7f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 10f)]
    public void Driver_clamps_time_to_its_range(float time, float expected)
    {
        // Runs from 0 to 10 over 5 seconds: 2.5 gives 5, while 7 is held to 5 seconds and -1 to 0.
        var drive = new EaseAinmationDrive(5f, 0f, 10f, EaseActionMethod.Linear);
        Assert.Equal(expected, drive.getProgress(time), 5);
    }

    [Fact]
    public void Driver_eases_the_time_fraction_and_the_vector_agrees()
    {
        var drive = new EaseAinmationDrive(2f, 0f, 1f, EaseActionMethod.CubicEaseOut);
        Assert.Equal(0.875f, drive.getProgress(1f), 5);
        // The vector form repeats the one eased value on all three axes and holds the time to the
        // duration in the same way.
        Assert.Equal(new System.Numerics.Vector3(drive.getProgress(0.7f)), drive.getProgressForVector3(0.7f));
        Assert.Equal(new System.Numerics.Vector3(1f), drive.getProgressForVector3(9f));
    }
}
