/*
 * Checks Texture2D as a pixel buffer filled from code and as a picture loaded from a file. For the
 * latter a test backend supplies the decoded image, so no file is needed and decoder calls can be
 * counted.
 */
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Tests.Hosting;

namespace Tidewire.Platform.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_set_from_code_read_back_and_apply_bumps_the_version()
    {
        var t = new Texture2D(4, 1);
        t.SetPixel(2, 0, new Color(1, 0.5f, 0, 1));
        // At four bytes a pixel, pixel 2 starts at byte 8. Green 0.5 is 127.5 of 255 and is stored
        // rounded up, as 128.
        Assert.Equal(255, t.RawPixels[8]);
        Assert.Equal(128, t.RawPixels[9]);
        Assert.Equal(new Color(0, 0, 0, 0), t.GetPixel(0, 0));
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.Red));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }

    [Fact]
    public void A_file_texture_is_decoded_on_first_use_with_rows_turned_bottom_first()
    {
        int calls = 0;
        var backend = new TestBackend
        {
            Decoder = _ =>
            {
                calls++;

                // Two rows, top row red, bottom row blue.
                return new ImageData(1, 2, [255, 0, 0, 255, 0, 0, 255, 255]);
            },
        };
        _ = new Engine(backend);
        var t = Texture2D.FromFile("x.png");
        // FromFile decodes nothing; reading Height does, and later reads reuse the result, so the
        // count ends at 1.
        Assert.Equal(0, calls);
        Assert.Equal(2, t.Height);
        // Row 0 is the bottom row, so it is blue although the decoder delivered red first.
        Assert.Equal(Color.Blue, t.GetPixel(0, 0));
        Assert.Equal(Color.Red, t.GetPixel(0, 1));
        _ = t.Width;
        Assert.Equal(1, calls);

        // A failed decode throws nothing: the texture is unreadable and has width 0.
        backend.Decoder = _ => null;
        var missing = Texture2D.FromFile("missing.png");
        Assert.False(missing.IsReadable);
        Assert.Equal(0, missing.Width);
    }
}
