namespace Tidewire.Platform.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>Decoded pixels of an image file: RGBA, 8 bits per channel, first row at the top.</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba);

/// <summary>
/// An RGBA32 picture. Made from code (SetPixel/SetPixels, then Apply to send it
/// to the screen), or read from an image file the first time its pixels are
/// needed, through the running engine's backend.
/// Row 0 is the bottom row, as game code expects.
/// </summary>
public sealed class Texture2D
{
    byte[]? pixels;
    int width;
    int height;
    bool loadTried;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        }

        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        loadTried = true;
    }

    Texture2D(string path)
    {
        SourcePath = path;
        Name = Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>A texture read from an image file on first use.</summary>
    public static Texture2D FromFile(string path) => new(path);

    public string Name { get; set; } = "";

    /// <summary>The file the texture comes from; null for textures made in code.</summary>
    public string? SourcePath { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Grows with every Apply, so the screen side knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Width in pixels (0 when its file could not be read).</summary>
    public int Width
    {
        get
        {
            EnsureLoaded();
            return width;
        }
    }

    public int Height
    {
        get
        {
            EnsureLoaded();
            return height;
        }
    }

    /// <summary>True once pixels exist (made in code, or the file was decoded).</summary>
    public bool IsReadable
    {
        get
        {
            EnsureLoaded();
            return pixels is not null;
        }
    }

    /// <summary>The pixels as RGBA bytes, bottom row first; empty when the file could not be read.</summary>
    public ReadOnlySpan<byte> RawPixels
    {
        get
        {
            EnsureLoaded();
            return pixels;
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        var p = pixels!;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        var p = pixels!;
        p[i] = ToByte(c.R);
        p[i + 1] = ToByte(c.G);
        p[i + 2] = ToByte(c.B);
        p[i + 3] = ToByte(c.A);
    }

    /// <summary>Sets every pixel, row by row from the bottom; the array must hold Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        EnsureLoaded();
        if (colors.Length != width * height)
        {
            throw new ArgumentException($"SetPixels needs {width * height} colours, got {colors.Length}", nameof(colors));
        }

        var p = Writable();
        for (int i = 0; i < colors.Length; i++)
        {
            p[i * 4] = ToByte(colors[i].R);
            p[(i * 4) + 1] = ToByte(colors[i].G);
            p[(i * 4) + 2] = ToByte(colors[i].B);
            p[(i * 4) + 3] = ToByte(colors[i].A);
        }
    }

    public Color[] GetPixels()
    {
        EnsureLoaded();
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                result[(y * width) + x] = GetPixel(x, y);
            }
        }

        return result;
    }

    /// <summary>Copies RGBA bytes in (bottom row first).</summary>
    public void SetRawPixels(ReadOnlySpan<byte> rgba)
    {
        EnsureLoaded();
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"SetRawPixels needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        rgba.CopyTo(Writable());
    }

    /// <summary>Marks the pixels changed so the next frame shows them.</summary>
    public void Apply() => Version++;

    byte[] Writable() => pixels ?? throw new InvalidOperationException($"texture '{Name}' has no pixels: its file '{SourcePath}' could not be read");

    int Index(int x, int y)
    {
        EnsureLoaded();
        _ = Writable();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}x{height}");
        }

        return ((y * width) + x) * 4;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void EnsureLoaded()
    {
        if (loadTried)
        {
            return;
        }

        if (Engine.Current is not { } engine)
        {
            // Pictures are decoded by an engine's backend: try again once one runs.
            return;
        }

        loadTried = true;
        var image = engine.Backend.DecodeImage(SourcePath!);

        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Rgba.Length != image.Width * image.Height * 4)
        {
            Hosting.Log.Warning($"texture file '{SourcePath}' could not be read");
            return;
        }

        width = image.Width;
        height = image.Height;

        // Files store the top row first; textures keep the bottom row first.
        pixels = new byte[image.Rgba.Length];
        int row = width * 4;
        for (int y = 0; y < height; y++)
        {
            Array.Copy(image.Rgba, (height - 1 - y) * row, pixels, y * row, row);
        }

        Version++;
    }
}
