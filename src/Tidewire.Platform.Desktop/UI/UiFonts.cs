using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Desktop.UI;

/// <summary>
/// The UI's fonts on the desktop: one system font with Latin and Chinese glyphs, rasterised at
/// two base sizes and scaled to the size asked for. Each atlas holds only the characters shown
/// so far; when text brings new ones the atlases are rebuilt with them (once per frame for
/// everything a frame draws). Without a Chinese font the log says so once and raylib's own
/// font draws the Latin text.
/// </summary>
public static class UiFonts
{
    static readonly int[] BaseSizes = [32, 64];
    static readonly Dictionary<int, Atlas> Atlases = [];
    static readonly HashSet<int> Wanted = [.. Enumerable.Range(32, 95)];
    static byte[]? fontData;
    static bool initialized;
    static int wantedVersion = 1;

    sealed class Atlas
    {
        public Font Font;
        public int Version;
    }

    /// <summary>How the font file is found (a system font with Chinese glyphs by default).</summary>
    public static Func<string?> FontSearch { get; set; } = FontLocator.FindCjkFont;

    /// <summary>The font file in use, null when raylib's own font stands in.</summary>
    public static string? FontPath { get; private set; }

    /// <summary>Finds and reads the font and makes text measurement exact; needs the window.</summary>
    public static void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        FontPath = FontSearch();
        if (FontPath is null)
        {
            Log.Error("No font with Chinese glyphs was found (install fonts-wqy-microhei); Chinese text cannot be shown, Latin text uses the built-in font");
        }
        else
        {
            try
            {
                fontData = TrueTypeCollection.ExtractFace(File.ReadAllBytes(FontPath));
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"Font '{FontPath}' could not be read ({ex.Message}); Latin text uses the built-in font");
                FontPath = null;
            }
        }

        TextMetrics.Measurer = Measure;
    }

    /// <summary>Forgets the font and its atlases, so the next use looks for the font again (tests swap <see cref="FontSearch"/>).</summary>
    internal static void Reset()
    {
        foreach (var atlas in Atlases.Values)
        {
            if (atlas.Version != 0)
            {
                Raylib.UnloadFont(atlas.Font);
            }
        }

        Atlases.Clear();
        fontData = null;
        FontPath = null;
        initialized = false;
    }

    /// <summary>Notes the characters of a text that is about to be drawn or measured.</summary>
    public static void Require(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && Wanted.Add(r.Value))
            {
                wantedVersion++;
            }
        }
    }

    /// <summary>Notes the characters of every label on the running engine's canvases (new text met while measuring: rare).</summary>
    public static void RequireShownText()
    {
        if (Timing.Engine.Current is { } engine)
        {
            RequireShownText(UiDrawList.Collect(engine));
        }
    }

    /// <summary>Notes the characters of every label about to be drawn.</summary>
    public static void RequireShownText(List<UiDrawItem> items)
    {
        foreach (var it in items)
        {
            if (it.Graphic is Text t)
            {
                Require(t.text ?? "");
            }
        }
    }

    /// <summary>Rebuilds the atlases that lack characters asked for.</summary>
    public static void Flush()
    {
        if (fontData is null)
        {
            return;
        }

        foreach (var (size, atlas) in Atlases)
        {
            if (atlas.Version != wantedVersion)
            {
                Build(size, atlas);
            }
        }
    }

    static void Build(int size, Atlas atlas)
    {
        var codepoints = Wanted.Order().ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", fontData!, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Error($"Font '{FontPath}' could not be rasterised at {size} px");
            fontData = null;
            return;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (atlas.Version != 0)
        {
            Raylib.UnloadFont(atlas.Font);
        }

        atlas.Font = font;
        atlas.Version = wantedVersion;
    }

    /// <summary>The font to draw at a pixel size (the smallest base size that is not much smaller).</summary>
    public static Font For(float pixelSize)
    {
        if (fontData is null)
        {
            return Raylib.GetFontDefault();
        }

        int size = BaseSizes[^1];
        foreach (var b in BaseSizes)
        {
            if (b >= pixelSize * 0.9f)
            {
                size = b;
                break;
            }
        }

        if (!Atlases.TryGetValue(size, out var atlas))
        {
            atlas = new Atlas();
            Atlases[size] = atlas;
        }

        if (atlas.Version != wantedVersion)
        {
            Build(size, atlas);
        }

        return fontData is null ? Raylib.GetFontDefault() : atlas.Font;
    }

    /// <summary>Space between glyphs: the built-in font needs some, a real font's advances already hold it.</summary>
    public static float Spacing(float pixelSize) => fontData is null ? MathF.Max(1f, pixelSize / 10f) : 0f;

    /// <summary>Width of one line at a size, exactly as drawn.</summary>
    public static float Measure(string line, float size)
    {
        if (line.Length == 0 || size <= 0)
        {
            return 0f;
        }

        line = Clean(line);
        int before = wantedVersion;
        Require(line);
        if (wantedVersion != before)
        {
            // New characters found while laying out: take in everything the canvases show, so one rebuild serves them all.
            RequireShownText();
        }

        var font = For(size);
        return Raylib.MeasureTextEx(font, line, size, Spacing(size)).X;
    }

    /// <summary>Tabs become spaces; raylib has no tab stops.</summary>
    internal static string Clean(string s) => s.Contains('\t', StringComparison.Ordinal) ? s.Replace("\t", "    ", StringComparison.Ordinal) : s;
}
