using System.Text.Json;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// Reads a sprite asset (".sprite.json"): <c>{ "texture": "crown.png", "region": [x, y, width, height] }</c>.
/// The texture path is relative to the sprite file's folder; the region (pixels from the
/// top-left) is optional.
/// </summary>
public static class SpriteFile
{
    /// <summary>The asset store's loader for ".sprite.json" files.</summary>
    public static Sprite Load(AssetStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        string text;
        try
        {
            text = Data.InputFile.ReadText(store.FullPath(path));
        }
        catch (IOException ex)
        {
            throw new InvalidDataException($"sprite '{path}': {ex.Message}", ex);
        }

        var (texturePath, region) = Parse(text, path);
        var folder = Path.GetDirectoryName(path.Replace('\\', '/')) ?? "";
        var texture = store.Load<Texture2D>(folder.Length == 0 ? texturePath : $"{folder}/{texturePath}");
        return new Sprite(texture, region) { Name = Path.GetFileName(path).Replace(".sprite.json", "", StringComparison.Ordinal) };
    }

    /// <summary>The texture path and region of a sprite file's text.</summary>
    public static (string Texture, Rect? Region) Parse(string json, string source)
    {
        JsonElement root;
        try
        {
            root = Data.JsonInput.ParseDocument(json, source).RootElement;
        }
        catch (Data.JsonInputException ex)
        {
            throw new InvalidDataException($"sprite {ex.Message}", ex);
        }

        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("texture", out var t) || t.ValueKind != JsonValueKind.String || t.GetString() is not { Length: > 0 } texture)
        {
            throw new InvalidDataException($"sprite '{source}' needs a \"texture\" path");
        }

        Rect? region = null;
        if (root.TryGetProperty("region", out var r))
        {
            if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 4 || r.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            {
                throw new InvalidDataException($"sprite '{source}': \"region\" must be [x, y, width, height]");
            }

            var v = r.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (v[2] <= 0 || v[3] <= 0)
            {
                throw new InvalidDataException($"sprite '{source}': the region's size must be positive");
            }

            region = new Rect(v[0], v[1], v[2], v[3]);
        }

        return (texture, region);
    }
}
