/*
 * Covers frame timing from the stored figures to the display. FrameTimeHistory is tested alone for
 * its percentiles, its rate and the way it drops old frames, and FrameLog for its text format. The
 * engine tests then step a HeadlessHost with a fixed frame length, so the frame times are known in
 * advance, and look at the samples reported by FrameTimer and the commands drawn by the overlay.
 * Times are in seconds throughout; the log and the display turn them into milliseconds.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.Timing;

public class FrameTimingTests
{
    /// <summary>
    /// Nearest rank takes the value at position p times the count, rounded up, and never below the
    /// first. With 100 frames, 0.011 gives 1.1, so the second smallest, 2 ms; 0.0 gives the
    /// smallest, 1 ms.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.050)]
    [InlineData(0.99, 0.099)]
    [InlineData(1.0, 0.100)]
    [InlineData(0.0, 0.001)]
    [InlineData(0.011, 0.002)]
    public void Percentiles_are_nearest_rank_over_the_kept_frames(double p, double expected)
    {
        // 1 ms .. 100 ms, added out of order.
        var history = new FrameTimeHistory(seconds: 100);
        // 101 is prime, so i * 37 % 101 is different for each i from 1 to 100 and shuffles them
        // the same way on every run.
        foreach (int ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101))
        {
            history.Add(ms / 1000.0);
        }

        Assert.Equal(expected, history.Percentile(p), 9);
    }

    [Fact]
    public void Old_frames_drop_out_by_time_and_the_rate_follows_what_is_kept()
    {
        var history = new FrameTimeHistory(seconds: 1);
        for (int i = 0; i < 30; i++)
        {
            history.Add(0.1);
        }

        // A second of 100 ms frames, then quick ones push them out one by one.
        Assert.InRange(history.Count, 10, 11);
        Assert.Equal(10, history.FramesPerSecond, 0);
        for (int i = 0; i < 200; i++)
        {
            history.Add(0.005);
        }

        // 200 frames of 5 ms fill the second, so every 100 ms frame has gone.
        Assert.Equal(200, history.Count);
        Assert.Equal(200, history.FramesPerSecond, 6);
        Assert.Equal(0.005, history.Percentile(0.99), 9);
        Assert.Equal(0, history.ShareOver(0.0051));
        // A slow frame makes room for itself: ten quick ones go.
        history.Add(0.05);
        // 50 ms takes the room of ten 5 ms frames: 200 - 10 + 1 = 191. The new frame is last, and
        // the only one over 20 ms.
        Assert.Equal(191, history.Count);
        Assert.Equal(1.0 / 191, history.ShareOver(0.02), 9);
        Assert.Equal(0.05, history[^1]);
    }

    [Fact]
    public void Without_frames_everything_reads_zero()
    {
        var history = new FrameTimeHistory();
        Assert.Equal(0, history.Percentile(0.5));
        Assert.Equal(0, history.FramesPerSecond);
        Assert.Equal(0, history.ShareOver(0.01));
        Assert.Equal(0, FrameTimeHistory.NearestRank([], 0.5));
        Assert.Throws<ArgumentOutOfRangeException>(() => history[0]);
    }

    [Fact]
    public void A_full_history_drops_its_oldest_frame_for_each_new_one()
    {
        // The time limit is far out of reach here, so the capacity of 4 does the dropping.
        var history = new FrameTimeHistory(seconds: 1000, capacity: 4);
        foreach (double t in new[] { 0.9, 0.1, 0.2, 0.3, 0.4 })
        {
            history.Add(t);
        }

        Assert.Equal(4, history.Count);
        // The maximum would be 0.9 if the first frame were still there.
        Assert.Equal(0.4, history.Percentile(1), 9);
        Assert.Equal(0.1, history[0], 9);
    }

    [Fact]
    public void The_frame_log_writes_a_header_then_one_line_a_frame_in_milliseconds()
    {
        using var text = new StringWriter { NewLine = "\n" };
        // The log is closed before the text is read, so lines it might hold back would be counted
        // too. A StringWriter can still be read after it is closed.
        using (var log = new FrameLog(text))
        {
            log.Write(new FrameSample(7, 0.0166667, 0.0041, 0.00001, 0.0012, 0.0005, 0.002, 0.0081, 0.00125));
            log.Write(new FrameSample(8, 1.5, 0, 0, 0, 0, 0, 0, 0));
        }

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            [
                "frame,frame_ms,wait_ms,input_ms,fixed_steps_ms,update_ms,render_submit_ms,gpu_wait_ms,present_ms",
                "7,16.667,4.100,0.010,1.200,0.500,2.000,8.100,1.250",
                "8,1500.000,0.000,0.000,0.000,0.000,0.000,0.000,0.000",
            ],
            lines);
    }

    [Fact]
    public void Each_frame_is_timed_by_phase_and_reported_with_its_real_time()
    {
        var engine = new Engine();
        var seen = new List<FrameSample>();
        engine.FrameTimer.FrameMeasured += seen.Add;
        var host = new HeadlessHost(engine, 1.0 / 50);
        host.Step();
        // The wait is set from outside before a frame, goes into that frame's sample and is then
        // cleared, so it is not counted twice.
        engine.FrameTimer.Wait = 0.003;
        host.Step();

        Assert.Equal([1L, 2L], seen.Select(s => s.Frame));
        Assert.All(seen, s => Assert.Equal(0.02, s.FrameTime, 9));
        Assert.Equal(0, seen[0].Wait);
        Assert.Equal(0.003, seen[1].Wait);
        Assert.Equal(0, engine.FrameTimer.Wait);
        // The phases are measured as the code runs and vary, so they are checked by bounds, unlike
        // the frame time, which the host dictates.
        Assert.All(seen, s => Assert.True(s.Input >= 0 && s.FixedSteps > 0 && s.Update > 0 && s.Work < 1, s.ToString()));
        Assert.Equal(2, engine.FrameOverlay.History.Count);
    }

    [Fact]
    public void F3_turns_the_display_on_and_off_and_it_draws_its_figures_and_a_bar_a_frame()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 1.0 / 60);
        // The history fills while the display is hidden, which is why 30 bars are there as soon as
        // it opens.
        host.RunFrames(30);
        Assert.False(engine.FrameOverlay.Visible);
        Assert.Empty(GUI.Commands(engine));

        engine.Input.QueueKey(KeyCode.F3, true);
        host.Step();
        Assert.True(engine.FrameOverlay.Visible);
        var commands = GUI.Commands(engine);
        Assert.Contains(commands, c => c.Text == "60 fps  16.7 ms");
        Assert.Contains(commands, c => c.Text == "p50 16.7 ms  p99 16.7 ms");

        // The panel, two lines of figures, the budget line, and one bar for each frame so far.
        Assert.Equal(4 + 30, commands.Count);
        Assert.DoesNotContain(commands, c => c.Text.Contains("dynamic", StringComparison.Ordinal));

        // The key has to be released before a second press can count as a new one and switch the
        // display off.
        engine.Input.QueueKey(KeyCode.F3, false);
        host.Step();
        engine.Input.QueueKey(KeyCode.F3, true);
        host.Step();
        Assert.False(engine.FrameOverlay.Visible);
        Assert.Empty(GUI.Commands(engine));
    }

    [Fact]
    public void The_display_says_when_the_picture_is_drawn_smaller_to_keep_up()
    {
        var overlay = new FrameTimeOverlay { PictureScale = 0.75f };
        overlay.History.Add(0.02);
        overlay.History.Add(0.04);
        var (summary, percentiles, note) = overlay.Figures();
        // Two frames in 0.06 s make 33.3 a second. With two values, p50 has rank 1 (20 ms) and p99
        // has rank 1.98 rounded up to 2 (40 ms).
        Assert.Equal("33 fps  40.0 ms", summary);
        Assert.Equal("p50 20.0 ms  p99 40.0 ms", percentiles);
        Assert.Equal("3D at 75 % (dynamic resolution)", note);
    }
}
