using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// Draws the 3D picture smaller when drawing it would miss the frame budget (a software renderer
/// filling a large window), and back at full size once there is room again. It watches what drawing
/// costs a frame (handing over, waiting for the drawing, showing), smoothed over a few frames: over
/// nine tenths of the budget it steps the scale down at once; under half of it for a second, one step
/// up. Only quality levels that draw at full size and are not the top ones allow it (players who ask
/// for the best picture keep it); the interface is always drawn at full size.
/// </summary>
public sealed class DynamicResolution
{
    /// <summary>The scales stepped through, largest first.</summary>
    public static IReadOnlyList<float> Steps { get; } = [1f, 0.85f, 0.7f, 0.5f];

    const double Smoothing = 0.2;
    const double DownAt = 0.9, UpAt = 0.5;

    double cost = double.NaN;
    int roomyFrames;
    int step;

    /// <summary>Off: the picture is always drawn at the level's own scale.</summary>
    public bool Enabled { get; set; }

    /// <summary>The scale the 3D picture is drawn at, on top of the level's own (1: full).</summary>
    public float Scale => Steps[step];

    /// <summary>The levels that allow it: full-size ones below the top two.</summary>
    public static bool Allows(int qualityLevel) =>
        qualityLevel >= 0 && qualityLevel < QualityTable.Levels.Count - 2 && QualityTable.Levels[qualityLevel].RenderScale >= 1f;

    /// <summary>Once a frame, with the frame just measured, the frame budget in seconds and the quality level drawn with.</summary>
    public void Update(FrameSample frame, double budget, int qualityLevel)
    {
        if (!Enabled || !Allows(qualityLevel) || budget <= 0)
        {
            step = 0;
            cost = double.NaN;
            roomyFrames = 0;
            return;
        }

        double drawing = frame.RenderSubmit + frame.GpuWait + frame.Present;
        cost = double.IsNaN(cost) ? drawing : cost + (Smoothing * (drawing - cost));
        if (cost > DownAt * budget && step < Steps.Count - 1)
        {
            step++;

            // The smaller picture costs less; judge it afresh.
            cost = double.NaN;
            roomyFrames = 0;
        }
        else if (cost < UpAt * budget && step > 0)
        {
            if (++roomyFrames >= Math.Max(1, (int)Math.Round(1 / budget)))
            {
                step--;
                cost = double.NaN;
                roomyFrames = 0;
            }
        }
        else
        {
            roomyFrames = 0;
        }
    }
}
