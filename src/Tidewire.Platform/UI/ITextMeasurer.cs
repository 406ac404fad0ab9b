namespace Tidewire.Platform.UI;

/// <summary>
/// How wide characters are at a font size. Layout adds up these advances and the screen places
/// its glyphs at the same ones, so what is drawn is what was laid out.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The pen's advance after <paramref name="codepoint"/> at <paramref name="fontSize"/> pixels.</summary>
    float Advance(int codepoint, float fontSize);
}
