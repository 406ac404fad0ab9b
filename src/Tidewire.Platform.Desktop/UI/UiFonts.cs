using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Desktop.UI;

/// <summary>
/// The UI's glyphs on the desktop: the UI font (the file the engine's text measurer read),
/// rasterised at two base sizes and scaled to the size asked for. Each atlas holds only the
/// characters shown so far; when text brings new ones the atlases are rebuilt with them (once per
/// frame for everything a frame draws). Glyphs are placed at the measurer's advances (see
/// <see cref="UiPainter"/>), so the atlases only supply pictures. Without a font file raylib's
/// own font draws the Latin text at the estimated advances.
/// </summary>
public static class UiFonts
{
    static readonly int[] BaseSizes = [32, 64];
    static readonly Dictionary<int, Atlas> Atlases = [];
    static readonly HashSet<int> Wanted = [.. Enumerable.Range(32, 95)];
    // The font file the atlases are drawn from; null when raylib's own font stands in.
    static string? fontPath;
    static UiFontMetrics? metrics;
    static int wantedVersion = 1;

    sealed class Atlas
    {
        public Font Font;
        public int Version;
    }

    /// <summary>The font file in use, null when raylib's own font stands in.</summary>
    public static string? FontPath => fontPath;

    /// <summary>
    /// Draws with the font a measurer measures with (the UI font for any other measurer); needs the
    /// window. A different font than last time drops the atlases made from the old one.
    /// </summary>
    public static void Use(ITextMeasurer measurer)
    {
        var wanted = measurer as UiFontMetrics ?? UiFontMetrics.Shared;
        if (ReferenceEquals(wanted, metrics))
        {
            return;
        }

        Reset();
        metrics = wanted;
        fontPath = wanted.FontPath;
    }

    /// <summary>Forgets the font and its atlases; the next <see cref="Use"/> starts again.</summary>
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
        fontPath = null;
        metrics = null;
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
        NativeFontFace? face = null;
        try
        {
            foreach (var (size, atlas) in Atlases)
            {
                if (atlas.Version != wantedVersion && fontPath is not null)
                {
                    Build(size, atlas, ref face);
                }
            }
        }
        finally
        {
            face?.Dispose();
        }
    }

    static void Build(int size, Atlas atlas)
    {
        NativeFontFace? face = null;
        try
        {
            Build(size, atlas, ref face);
        }
        finally
        {
            face?.Dispose();
        }
    }

    // The face is read on the first build that needs it and shared by the others of the same pass.
    static unsafe void Build(int size, Atlas atlas, ref NativeFontFace? face)
    {
        try
        {
            face ??= NativeFontFace.Read(fontPath!);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Font '{fontPath}' could not be read again ({ex.Message}); raylib's own font stands in");
            fontPath = null;
            return;
        }

        var codepoints = Wanted.Order().ToArray();
        Font font;
        fixed (int* cp = codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, face.Data, face.Length, size, cp, codepoints.Length);
        }

        if (!Raylib.IsFontValid(font))
        {
            Log.Error($"Font '{fontPath}' could not be rasterised at {size} px");
            fontPath = null;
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
        if (fontPath is null)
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

        return fontPath is null ? Raylib.GetFontDefault() : atlas.Font;
    }

    /// <summary>Tabs become spaces; raylib has no tab stops.</summary>
    internal static string Clean(string s) => s.Contains('\t', StringComparison.Ordinal) ? s.Replace("\t", "    ", StringComparison.Ordinal) : s;
}
