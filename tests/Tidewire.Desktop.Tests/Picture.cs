using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.Rendering;

namespace Tidewire.Desktop.Tests;

/// <summary>A screenshot read back, with pixel lookups in game coordinates (origin bottom-left).</summary>
public sealed class Picture
{
    readonly byte[] rgba;

    Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = RaylibImages.Decode(path) ?? throw new InvalidOperationException($"'{path}' is not a picture");
        return new Picture(image.Width, image.Height, image.Rgba);
    }

    /// <summary>The colour at a game point (x right, y up from the bottom-left corner).</summary>
    public Color At(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1);
        int py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        int i = ((py * Width) + px) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    public Color At(Vector3 screenPoint) => At(screenPoint.X, screenPoint.Y);

    /// <summary>Average colour of a square around a point, to step over edges and noise.</summary>
    public Color Around(float x, float y, int radius = 2)
    {
        var sum = new Color(0, 0, 0, 0);
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                sum += At(x + dx, y + dy);
                n++;
            }
        }

        return sum * (1f / n);
    }

    public static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
}
