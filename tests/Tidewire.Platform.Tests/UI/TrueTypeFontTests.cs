/*
 * Checks glyph widths read from a font file and the text measurement built on them, using the
 * small in-memory font, whose advances are round numbers. Parsing is tested directly first; the
 * last test goes through a file on disk and an engine, and then through the fallback used when no
 * font can be read.
 */
using Tidewire.Platform.Tests.Storage;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class TrueTypeFontTests
{
    [Theory]
    [InlineData('A', 6f)]
    [InlineData('B', 7f)]
    [InlineData(0x5BD2, 7f)] // '寒': past the last full metric, it shares glyph 2's advance
    [InlineData('Z', 5f)] // not in the font: the missing-glyph box
    public void Advances_come_from_the_map_and_metrics_at_pixel_height_scale(int codepoint, float at10px)
    {
        var font = TrueTypeFont.Parse(TinyFont.Build());

        // 10 px spans ascender to descender: 1000 units, so 100 units a pixel.
        Assert.Equal(at10px, font.Advance(codepoint, 10f), 4);
        // Widths grow in proportion to the pixel height.
        Assert.Equal(at10px * 3, font.Advance(codepoint, 30f), 4);
    }

    [Fact]
    public void A_collection_reads_its_first_face_and_a_BMP_only_map_lacks_what_is_beyond_it()
    {
        var collection = TrueTypeFont.Parse(TinyFont.AsCollection());
        Assert.True(collection.HasGlyph(0x5BD2));
        Assert.Equal(6f, collection.Advance('A', 10f), 4);

        var bmpOnly = TrueTypeFont.Parse(TinyFont.Build(fullRangeMap: false));
        Assert.True(bmpOnly.HasGlyph('B'));
        Assert.False(bmpOnly.HasGlyph(0x5BD2));
    }

    [Fact]
    public void A_damaged_font_is_refused_with_a_reason()
    {
        var font = TinyFont.Build();
        // The directory alone takes 92 bytes, so 40 end inside its second record; 8 bytes are less
        // than the fixed 12-byte header.
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(font.AsSpan(0, 40)));
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(new byte[8]));
    }

    [Fact]
    public void Text_is_measured_with_the_font_file_and_without_one_estimated_after_one_error()
    {
        using var folder = new TempFolder();
        var path = folder.File("tiny.ttf");
        File.WriteAllBytes(path, TinyFont.Build());
        // The engine has to exist before measuring: calls that pass no metrics use the ones it was
        // given.
        var engine = new Engine(new HeadlessBackend(textMeasurer: UiFontMetrics.Load(path)));

        Assert.Equal(6f + 7f + 5f, TextMetrics.MeasureLine("AB?", 10f), 4);
        // A tab is four spaces (a space is missing from this font: the box's 5 px).
        Assert.Equal(6f + 20f, TextMetrics.MeasureLine("A\t", 10f), 4);

        // Capture starts before the two loads so that the one error from each is counted.
        var log = new LogCapture(engine);
        var missing = UiFontMetrics.Load(null);
        // Nothing was written under this name. Loading must log and return usable metrics without
        // a font path, not throw.
        var damaged = UiFontMetrics.Load(folder.File("none.ttf"));
        Assert.Equal(2, log.Errors.Count());
        Assert.Null(missing.FontPath);
        Assert.Null(damaged.FontPath);
        // The estimate gives a full 10 for the wide glyph and half for the Latin one. The tiny
        // font would give 7 + 5, so 15 proves the fallback was used.
        Assert.Equal(10f + 5f, TextMetrics.MeasureLine("寒a", 10f, missing), 4);
    }
}
