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

    /// <summary>The window's way: sleeps that may wake late, then spinning for the last stretch.</summary>
    sealed class SpinRig
    {
        public const double SpinStep = 0.00002;
        readonly double overshoot;
        double lastPoll = double.NaN;

        public SpinRig(int fps, double overshoot)
        {
            this.overshoot = overshoot;
            Pacer = new FramePacer(() => Time, Sleep, () => { Time += SpinStep; Spins++; }) { TargetFps = fps };
        }

        public FramePacer Pacer { get; }

        public double Time { get; set; }

        public double? Due { get; set; }

        public int Spins { get; private set; }

        public double LongestWithoutPoll { get; private set; }

        void Sleep(double seconds)
        {
            Assert.InRange(seconds, 1e-9, FramePacer.PollInterval);

            // A sleep never aims past the point where spinning takes over.
            if (Due is { } due)
            {
                Assert.True(Time + seconds <= due - FramePacer.SpinMargin + 1e-9, $"a sleep of {seconds} at {Time} aims past {due} - the margin");
            }

            Time += seconds + overshoot;
        }

        public double Frame()
        {
            Pacer.Wait(() =>
            {
                if (!double.IsNaN(lastPoll))
                {
                    LongestWithoutPoll = Math.Max(LongestWithoutPoll, Time - lastPoll);
                }

                lastPoll = Time;
            });
            lastPoll = double.NaN;
            return Time;
        }
    }

    [Theory]
    [InlineData(60, 0.00005)]
    [InlineData(60, 0.0009)]
    [InlineData(144, 0.0012)]
    [InlineData(240, 0.0005)]
    public void Sleeps_that_wake_late_still_give_frames_on_time_by_spinning_the_last_stretch(int fps, double overshoot)
    {
        var rig = new SpinRig(fps, overshoot);
        double period = 1.0 / fps;
        double first = rig.Frame();
        var starts = new List<double> { first };
        for (int i = 1; i < 200; i++)
        {
            rig.Time += 0.001;
            rig.Due = first + (i * period);
            starts.Add(rig.Frame());
        }

        for (int i = 1; i < starts.Count; i++)
        {
            // On the grid to within one spin, however late the sleeps woke.
            Assert.InRange(starts[i] - (first + (i * period)), -1e-9, SpinRig.SpinStep + 1e-9);
        }

        Assert.True(rig.Spins > 0);

        // Spinning keeps reading input as often as sleeping does.
        Assert.InRange(rig.LongestWithoutPoll, 0, FramePacer.PollInterval + overshoot + SpinRig.SpinStep);
        Assert.InRange(rig.Pacer.LastWait, period - 0.001 - 1e-9, period - 0.001 + SpinRig.SpinStep);
    }

    [Fact]
    public void Without_spinning_a_late_waking_sleep_makes_the_frame_late()
    {
        // The fault the spinning is there for: sleeping to the deadline lands past it by the overshoot.
        var rig = new Rig(60);
        double first = rig.Frame();
        double second = rig.Frame();
        Assert.True(second - first >= (1.0 / 60) + (Overshoot * 0.5), $"{second - first}");
    }
}
