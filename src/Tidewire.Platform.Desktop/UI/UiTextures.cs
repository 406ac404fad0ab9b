using Raylib_cs;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Desktop.UI;

/// <summary>Textures for sprites and raw images: PNGs under the content folder, loaded once; run-time textures through a resolver.</summary>
public static class UiTextures
{
    static readonly Dictionary<string, Texture2D?> Cache = new(StringComparer.Ordinal);

    /// <summary>The content folder sprite paths are relative to.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Turns a run-time texture object (a rendering texture) into a GPU texture; set by the renderer.</summary>
    public static Func<object, Texture2D?>? Resolver { get; set; }

    public static Texture2D? Get(object? source) => source switch
    {
        null => null,
        string path => Load(path),
        _ => Resolver?.Invoke(source),
    };

    static Texture2D? Load(string path)
    {
        if (Cache.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Texture2D? result = null;
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Picture '{path}' lies outside the content folder");
        }
        else if (!File.Exists(full))
        {
            Log.Error($"Picture '{path}' was not found in {root}");
        }
        else
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
            else
            {
                Log.Error($"Picture '{path}' could not be loaded");
            }
        }

        Cache[path] = result;
        return result;
    }
}
