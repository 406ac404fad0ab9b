using System.Globalization;

namespace Tidewire.Platform.Timing;

/// <summary>
/// Every frame's time and the cost of its phases, one frame a line of comma-separated values in
/// milliseconds (three decimals, a dot for the decimal point), under a header naming the columns:
/// <c>frame,frame_ms,wait_ms,input_ms,fixed_steps_ms,update_ms,render_submit_ms,gpu_wait_ms,present_ms</c>.
/// The frame time runs from one frame's start to the next and holds the wait for the frame's turn.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,frame_ms,wait_ms,input_ms,fixed_steps_ms,update_ms,render_submit_ms,gpu_wait_ms,present_ms";

    readonly TextWriter writer;
    readonly bool owns;

    /// <summary>Writes to <paramref name="writer"/> (kept open when done).</summary>
    public FrameLog(TextWriter writer)
        : this(writer, owns: false)
    {
    }

    FrameLog(TextWriter writer, bool owns)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
        this.owns = owns;
        writer.WriteLine(Header);
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>.</summary>
    public static FrameLog Create(string path) =>
        new(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false), 1 << 16) { NewLine = "\n" }, owns: true);

    public void Write(FrameSample s)
    {
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{s.Frame},{Ms(s.FrameTime)},{Ms(s.Wait)},{Ms(s.Input)},{Ms(s.FixedSteps)},{Ms(s.Update)},{Ms(s.RenderSubmit)},{Ms(s.GpuWait)},{Ms(s.Present)}"));
    }

    static string Ms(double seconds) => (seconds * 1000).ToString("0.000", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        writer.Flush();
        if (owns)
        {
            writer.Dispose();
        }
    }
}
