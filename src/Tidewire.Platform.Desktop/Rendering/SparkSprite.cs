using Raylib_cs;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// The round, soft-edged picture every particle is drawn with: white, with an alpha that
/// is full at the middle and falls smoothly to nothing at the quad's edge, so a spark reads
/// as a small glow in its own colour instead of a flat square. Made once, in code, at start-up.
/// </summary>
sealed class SparkSprite : IDisposable
{
    const int Size = 64;

    public SparkSprite()
    {
        Texture = Make();
    }

    public Texture2D Texture { get; private set; }

    /// <summary>
    /// Alpha at a distance from the middle (0 at the middle, 1 at the quad's edge): a full
    /// round body that fades out over the outer part and reaches zero with a flat slope,
    /// so the spark keeps its weight but its rim leaves no line.
    /// </summary>
    public static float Falloff(float r)
    {
        const float Body = 0.4f;
        float t = Math.Clamp((r - Body) / (1f - Body), 0f, 1f);
        return 1f - (t * t * (3f - (2f * t)));
    }

    static unsafe Texture2D Make()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Measured to texel centres, so the picture is symmetric about the quad's middle.
                float dx = (((x + 0.5f) / Size) * 2f) - 1f;
                float dy = (((y + 0.5f) / Size) * 2f) - 1f;
                float a = Falloff(MathF.Sqrt((dx * dx) + (dy * dy)));
                int i = ((y * Size) + x) * 4;
                rgba[i] = 255;
                rgba[i + 1] = 255;
                rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }

        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }
}
