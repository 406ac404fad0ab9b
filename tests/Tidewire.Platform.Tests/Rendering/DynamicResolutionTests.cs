using Tidewire.Platform.Rendering;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Tests.Rendering;

public class DynamicResolutionTests
{
    const double Budget = 1.0 / 60;

    static FrameSample Drawing(double seconds) => new(1, Budget, 0, 0.0001, 0.0001, 0.0002, seconds * 0.1, seconds * 0.8, seconds * 0.1);

    [Fact]
    public void Drawing_that_misses_the_budget_steps_the_picture_down_and_room_brings_it_back()
    {
        var d = new DynamicResolution { Enabled = true };
        d.Update(Drawing(0.012), Budget, 3);
        Assert.Equal(1f, d.Scale);

        // Smoothed: a slow frame or two is not enough; once the cost is over nine tenths of the budget, a step
        // down, and the smaller picture is judged afresh: another step if it still does not fit.
        d.Update(Drawing(0.02), Budget, 3);
        d.Update(Drawing(0.02), Budget, 3);
        Assert.Equal(1f, d.Scale);
        d.Update(Drawing(0.02), Budget, 3);
        Assert.Equal(0.85f, d.Scale);
        d.Update(Drawing(0.02), Budget, 3);
        Assert.Equal(0.7f, d.Scale);
        for (int i = 0; i < 10; i++)
        {
            d.Update(Drawing(0.04), Budget, 3);
        }

        Assert.Equal(DynamicResolution.Steps[^1], d.Scale);

        // Between half and nine tenths: it holds.
        for (int i = 0; i < 200; i++)
        {
            d.Update(Drawing(0.011), Budget, 3);
        }

        Assert.Equal(0.5f, d.Scale);

        // Under half the budget for a second: one step up; more seconds of room, more steps.
        for (int i = 0; i < 59; i++)
        {
            d.Update(Drawing(0.004), Budget, 3);
        }

        // (The smoothed cost takes a few frames to fall under half.)
        Assert.Equal(0.5f, d.Scale);
        for (int i = 0; i < 5; i++)
        {
            d.Update(Drawing(0.004), Budget, 3);
        }

        Assert.Equal(0.7f, d.Scale);
        for (int i = 0; i < 200; i++)
        {
            d.Update(Drawing(0.004), Budget, 3);
        }

        Assert.Equal(1f, d.Scale);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void Only_full_size_levels_below_the_top_two_allow_it(int level, bool allowed)
    {
        Assert.Equal(allowed, DynamicResolution.Allows(level));
        var d = new DynamicResolution { Enabled = true };
        d.Update(Drawing(0.05), Budget, level);
        d.Update(Drawing(0.05), Budget, level);
        Assert.Equal(allowed ? 0.7f : 1f, d.Scale);
    }

    [Fact]
    public void Turned_off_or_moved_to_a_level_without_it_the_picture_is_full_size_again()
    {
        var d = new DynamicResolution();
        d.Update(Drawing(0.05), Budget, 3);
        Assert.Equal(1f, d.Scale);
        d.Enabled = true;
        d.Update(Drawing(0.05), Budget, 3);
        Assert.Equal(0.85f, d.Scale);
        d.Update(Drawing(0.05), Budget, 6);
        Assert.Equal(1f, d.Scale);
    }
}
