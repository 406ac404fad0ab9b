using System.Globalization;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.UI;

/// <summary>
/// The frame-time display a player turns on and off with F3: frames per second, the median and
/// 99th-percentile frame time of the last seconds, and a graph of the latest frames against the
/// frame budget (a bar over the budget line shows red). When the picture is being drawn smaller to
/// keep up (dynamic resolution), it says at what scale. Drawn with the immediate-mode controls,
/// over everything, whatever scene runs; it keeps its history while hidden, so it opens with figures.
/// </summary>
public sealed class FrameTimeOverlay
{
    /// <summary>Frames the graph shows, newest on the right.</summary>
    public const int GraphFrames = 120;

    const float Width = 260, LineHeight = 20, GraphHeight = 60, Margin = 8;

    readonly GUIStyle panel = new() { Background = new Color(0f, 0f, 0f, 0.6f), Padding = 0 };
    readonly GUIStyle text = new() { FontSize = 14, TextColor = Color.White, WordWrap = false, Padding = 0 };
    readonly GUIStyle underBudget = new() { Background = new Color(0.35f, 0.85f, 0.45f, 0.9f), Padding = 0 };
    readonly GUIStyle overBudget = new() { Background = new Color(0.95f, 0.3f, 0.25f, 0.95f), Padding = 0 };
    readonly GUIStyle budgetLine = new() { Background = new Color(1f, 1f, 1f, 0.5f), Padding = 0 };
    string summary = "", percentiles = "", scaleNote = "";
    long textFrame = -1;

    /// <summary>The last seconds of frame times.</summary>
    public FrameTimeHistory History { get; } = new();

    /// <summary>Shown now.</summary>
    public bool Visible { get; set; }

    /// <summary>The frame budget in seconds (1 / the frame-rate cap; 1/60 when uncapped).</summary>
    public double Budget { get; set; } = 1.0 / 60;

    /// <summary>The scale the 3D picture is drawn at now (1: full size), for the dynamic-resolution note.</summary>
    public float PictureScale { get; set; } = 1f;

    /// <summary>Once a frame, after input is read: F3 turns the display on or off.</summary>
    internal void ReadInput(InputState input)
    {
        if (input.GetKeyDown(KeyCode.F3))
        {
            Visible = !Visible;
        }
    }

    /// <summary>Once a frame, when its time is known.</summary>
    internal void Add(double frameTime) => History.Add(frameTime);

    /// <summary>The figures as shown: "60 fps  16.7 ms", "p50 16.7 ms  p99 20.5 ms", and the scale note or "".</summary>
    public (string Summary, string Percentiles, string ScaleNote) Figures()
    {
        double last = History.Count > 0 ? History[^1] : 0;
        return (
            string.Create(CultureInfo.InvariantCulture, $"{History.FramesPerSecond:0} fps  {last * 1000:0.0} ms"),
            string.Create(CultureInfo.InvariantCulture, $"p50 {History.Percentile(0.5) * 1000:0.0} ms  p99 {History.Percentile(0.99) * 1000:0.0} ms"),
            PictureScale < 0.999f ? string.Create(CultureInfo.InvariantCulture, $"3D at {PictureScale * 100:0} % (dynamic resolution)") : "");
    }

    /// <summary>Records the display's controls for this frame (in the OnGUI phase).</summary>
    internal void Draw(long frame)
    {
        if (!Visible)
        {
            return;
        }

        // The figures change a few times a second, so that they can be read; the graph moves every frame.
        if (textFrame < 0 || frame - textFrame >= 15)
        {
            (summary, percentiles, scaleNote) = Figures();
            textFrame = frame;
        }

        int lines = scaleNote.Length > 0 ? 3 : 2;
        float x = Screen.Width - Width - Margin, y = Margin;
        float height = (lines * LineHeight) + GraphHeight + (3 * Margin);
        GUI.Box(new Rect(x, y, Width, height), "", panel);
        GUI.Label(new Rect(x + Margin, y + Margin, Width - (2 * Margin), LineHeight), summary, text);
        GUI.Label(new Rect(x + Margin, y + Margin + LineHeight, Width - (2 * Margin), LineHeight), percentiles, text);
        if (scaleNote.Length > 0)
        {
            GUI.Label(new Rect(x + Margin, y + Margin + (2 * LineHeight), Width - (2 * Margin), LineHeight), scaleNote, text);
        }

        // Bars up to twice the budget; the line marks the budget itself.
        float graphTop = y + (2 * Margin) + (lines * LineHeight), graphWidth = Width - (2 * Margin);
        float barWidth = graphWidth / GraphFrames;
        int shown = Math.Min(GraphFrames, History.Count);
        for (int i = 0; i < shown; i++)
        {
            double t = History[History.Count - shown + i];
            float h = (float)Math.Clamp(t / (2 * Budget), 0.02, 1) * GraphHeight;
            float bx = x + Margin + ((GraphFrames - shown + i) * barWidth);
            GUI.Box(new Rect(bx, graphTop + GraphHeight - h, Math.Max(1f, barWidth - 0.5f), h), "", t > Budget ? overBudget : underBudget);
        }

        GUI.Box(new Rect(x + Margin, graphTop + (GraphHeight / 2) - 0.5f, graphWidth, 1f), "", budgetLine);
    }
}
