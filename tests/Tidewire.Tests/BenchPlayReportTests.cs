/*
 * Feeds BenchPlayCommand.Report made-up frame samples, so every figure in its text can be worked
 * out by hand.
 */
using Tidewire.Platform.Timing;
using Tidewire.Play;

namespace Tidewire.Tests;

public class BenchPlayReportTests
{
    [Fact]
    public void The_report_gives_the_percentiles_the_share_over_budget_and_an_average_frame()
    {
        // 1000 frames: 990 at the 60 fps budget, 9 at 25 ms, one at 50 ms.
        var samples = Enumerable.Range(1, 1000).Select(i => new FrameSample(
            i, i <= 990 ? 1.0 / 60 : i < 1000 ? 0.025 : 0.05, 0.004, 0.0001, 0.0002, 0.0003, 0.001, 0.01, 0.001)).ToList();
        string report = BenchPlayCommand.Report("FirstLight", 3, 60, samples);
        Assert.StartsWith("bench play FirstLight: quality 3, cap 60 fps, 1000 frames over ", report, StringComparison.Ordinal);
        // Sorted by length, frame 990 is the last at 16.67 ms, frame 999 is at 25 ms and frame
        // 1000 is the longest.
        Assert.Contains("p50 16.67 ms, p99 16.67 ms, p99.9 25.00 ms, longest 50.00 ms", report, StringComparison.Ordinal);
        // Ten of 1000 frames exceed 16.67 × 1.2 = 20 ms.
        Assert.Contains("1.00 % of frames over 20.0 ms (the 16.67 ms budget and a fifth)", report, StringComparison.Ordinal);
        Assert.Contains("wait 4.00 ms, input 0.10, fixed steps 0.20, update 0.30, render submit 1.00, GPU wait 10.00, present 1.00 ms", report, StringComparison.Ordinal);
    }
}
