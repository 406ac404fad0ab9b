using Tidewire.Platform.Desktop.Hosting;

namespace Tidewire.Desktop.Tests;

/// <summary>Frame pacing on a test clock where only sleeping and the frame's own work pass time.</summary>
public class FramePacerTests
{
    /// <summary>How much longer than asked a sleep takes.</summary>
    const double Overshoot = 0.00005;

    sealed class Rig
    {
        int nowCalls;

        public Rig(int fps) => Pacer = new FramePacer(Now, seconds =>
        {
            Assert.InRange(seconds, 1e-9, FramePacer.PollInterval);
            Time += seconds + Overshoot;
            Sleeps++;
        })
        { TargetFps = fps };

        public FramePacer Pacer { get; }

        public double Time { get; set; }

        public int Sleeps { get; private set; }

        public int Polls { get; private set; }

        /// <summary>Waits for one frame and says when it started; a wait that spins instead of sleeping fails here.</summary>
        public double Frame()
        {
            nowCalls = 0;
            Pacer.Wait(() => Polls++);
            return Time;
        }

        double Now()
        {
            Assert.True(++nowCalls < 10_000, "the wait spins without sleeping");
            return Time;
        }
    }

    [Theory]
    [InlineData(30, 0.005)]
    [InlineData(60, 0.005)]
    [InlineData(144, 0.003)]
    public void Frames_come_at_the_cap_waiting_in_millisecond_sleeps_with_a_poll_after_each(int fps, double work)
    {
        var rig = new Rig(fps);
        double period = 1.0 / fps;
        var starts = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            starts.Add(rig.Frame());
            rig.Time += work;
        }

        for (int i = 1; i < starts.Count; i++)
        {
            Assert.InRange(starts[i] - starts[i - 1], period - Overshoot, period + Overshoot);
        }

        // Due on a grid: sleeps running long do not slow the rate down (the last frame may start one sleep late).
        Assert.InRange(starts[^1] - starts[0] - (period * (starts.Count - 1)), 0, Overshoot);
        Assert.Equal(rig.Sleeps, rig.Polls);
        double perFrame = (period - work) / (FramePacer.PollInterval + Overshoot);
        Assert.InRange(rig.Sleeps / (double)(starts.Count - 1), perFrame - 1, perFrame + 1);
    }

    [Fact]
    public void With_no_cap_a_frame_starts_at_once()
    {
        var rig = new Rig(0);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(rig.Time, rig.Frame());
            rig.Time += 0.002;
        }

        Assert.Equal(0, rig.Sleeps);
        Assert.Equal(0, rig.Polls);
    }

    [Fact]
    public void After_a_long_frame_the_next_ones_keep_their_spacing_instead_of_rushing_to_catch_up()
    {
        var rig = new Rig(60);
        rig.Frame();
        rig.Time += 0.25;
        double late = rig.Frame();
        double next = rig.Frame();
        Assert.InRange(next - late, (1.0 / 60) - Overshoot, (1.0 / 60) + Overshoot);
    }
}
