using BenchmarkDotNet.Attributes;
using Tidewire.Platform.UI;

namespace Tidewire.Benchmarks;

/// <summary>
/// Text measurement with the UI font's own metrics (what layout uses with and without a window)
/// against the width estimate it replaced, and the one-time cost of reading the font.
/// </summary>
[MemoryDiagnoser]
public class TextMeasureBenchmarks
{
    const string Line = "第12关 Level 12: a song with a long name — 寒冬(困难)";
    const string Paragraph = "The line turns on every tap. 每一次点击都会转向。 Keep to the beat and collect every diamond and crown on the way to the finish.";

    UiFontMetrics font = null!;

    [GlobalSetup]
    public void Setup()
    {
        font = UiFontMetrics.Shared;
        if (font.FontPath is null)
        {
            throw new InvalidOperationException("no UI font installed: these numbers would be the estimate's");
        }
    }

    [Benchmark(Baseline = true)]
    public float EstimateLine() => TextMetrics.MeasureLine(Line, 36f, UiFontMetrics.Estimate);

    [Benchmark]
    public float FontLine() => TextMetrics.MeasureLine(Line, 36f, font);

    [Benchmark]
    public int WrapParagraph() => TextMetrics.Wrap(Paragraph, 36f, 400f).Count;

    [Benchmark]
    public string? LoadFont() => UiFontMetrics.Load(font.FontPath).FontPath;
}
