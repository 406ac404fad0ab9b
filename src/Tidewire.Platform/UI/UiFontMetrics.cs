using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.UI;

/// <summary>
/// Text widths from the UI font's own metrics, the same with and without a window: the window
/// rasterises this font file and places its glyphs at these advances. Without the font the
/// widths are estimates (a Latin glyph half the font size wide, a CJK or full-width glyph the
/// whole font size), and one error says so.
/// </summary>
public sealed class UiFontMetrics : ITextMeasurer
{
    /// <summary>What a tab stands for: raylib draws no tabs, so the UI shows four spaces.</summary>
    public const int SpacesPerTab = 4;

    static readonly Lazy<UiFontMetrics> SharedMetrics = new(static () => Load(FontLocator.FindCjkFont()));

    readonly TrueTypeFont? font;

    UiFontMetrics(string? path, TrueTypeFont? font)
    {
        FontPath = path;
        this.font = font;
    }

    /// <summary>The system's UI font, read once per process on first use.</summary>
    public static UiFontMetrics Shared => SharedMetrics.Value;

    /// <summary>Metrics that only estimate (no font file), without logging anything.</summary>
    public static UiFontMetrics Estimate { get; } = new(null, null);

    /// <summary>
    /// The font file measured with; null when the widths are estimates. A rasteriser reads the face
    /// from it again when it needs it: kept here it would hold megabytes all the while the game runs.
    /// </summary>
    public string? FontPath { get; }

    /// <summary>Reads a font file; a missing or unreadable one logs one error and estimates.</summary>
    public static UiFontMetrics Load(string? path)
    {
        if (path is null)
        {
            Log.Error("No font with Chinese glyphs was found (install fonts-wqy-microhei); Chinese text cannot be shown and text sizes are estimates");
            return new UiFontMetrics(null, null);
        }

        try
        {
            var face = TrueTypeCollection.ExtractFace(File.ReadAllBytes(path));
            return new UiFontMetrics(path, TrueTypeFont.Parse(face));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Font '{path}' could not be read ({ex.Message}); text sizes are estimates");
            return new UiFontMetrics(null, null);
        }
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint == '\t')
        {
            return SpacesPerTab * Advance(' ', fontSize);
        }

        if (codepoint < 32)
        {
            return 0f;
        }

        if (font is null)
        {
            return TextMetrics.IsWide(codepoint) ? fontSize : fontSize * 0.5f;
        }

        return font.Advance(codepoint, fontSize);
    }
}
