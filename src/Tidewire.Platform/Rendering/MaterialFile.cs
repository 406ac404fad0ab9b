/*
 * Turns a JSON description into a Material. Load reads the file and hands Parse the text together
 * with a function that resolves texture paths against the file's folder, so Parse itself never
 * touches the disk. Parse walks the top-level keys in file order and applies them through the
 * Material's setters, while small helpers check the JSON kind of a value before reading it.
 * Unreadable files, bad JSON, unknown keys and wrong kinds surface as InvalidDataException with
 * the source in the message. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// Reads materials from JSON:
/// <code>
/// { "name": "Track", "shader": "Standard", "color": [1, 1, 1, 0.5], "mainTexture": "track.png",
///   "renderQueue": 3000, "colors": { "_EmissionColor": [0, 0, 0, 1] }, "floats": { "_Glossiness": 0.5 },
///   "vectors": { "_Scroll": [0, 1, 0, 0] }, "textures": { "_MusicData": "bars.png" } }
/// </code>
/// Every key is optional; texture paths are relative to the file's folder.
/// </summary>
public static class MaterialFile
{
    /// <summary>
    /// Loads one material file. A file that cannot be read gives the same exception type as one
    /// with bad content, so callers handle both alike.
    /// </summary>
    public static Material Load(string path)
    {
        string text;
        try
        {
            text = Data.InputFile.ReadText(path);
        }
        catch (IOException ex)
        {
            throw new InvalidDataException($"material '{path}': {ex.Message}", ex);
        }

        // The path is made absolute first, because a bare file name such as "track.json" has no
        // folder part of its own to resolve textures against.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        // Rooted texture paths are used as they stand; others are joined to the material's folder,
        // not to the process's current one.
        var m = Parse(text, p => Texture2D.FromFile(Path.IsPathRooted(p) ? p : Path.Combine(folder, p)), path);
        // "Material" is the default name, so a file that sets no name, or sets exactly that one,
        // is named after itself: "track.material.json" becomes "track".
        if (m.Name == "Material")
        {
            m.Name = Path.GetFileNameWithoutExtension(path).Replace(".material", "", StringComparison.Ordinal);
        }

        return m;
    }

    /// <summary>Parses a material; <paramref name="texture"/> turns a texture path into a texture.</summary>
    public static Material Parse(string json, Func<string, Texture2D?> texture, string source = "material")
    {
        JsonDocument doc;
        try
        {
            doc = Data.JsonInput.ParseDocument(json, source);
        }
        catch (Data.JsonInputException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }

        // The elements read below belong to the document and are valid only until it is disposed,
        // so the material must take plain strings and numbers, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{source}: a material is a JSON object");
            }

            // Starts from the Standard shader and a white main colour, which stay when the file
            // leaves those keys out.
            var m = new Material();
            foreach (var p in root.EnumerateObject())
            {
                string where = $"{source}: '{p.Name}'";
                switch (p.Name)
                {
                    case "name":
                        m.Name = Str(p.Value, where);
                        break;
                    case "shader":
                        m.Shader = Str(p.Value, where);
                        break;
                    case "color":
                        // Writes the same "_Color" entry that "colors" can set, so if both are
                        // present the later one in the file wins.
                        m.Color = ReadColor(p.Value, where);
                        break;
                    case "mainTexture":
                        m.MainTexture = texture(Str(p.Value, where));
                        break;
                    case "renderQueue":
                        // A negative number clears the explicit queue, and the order again follows
                        // the main colour's alpha.
                        m.RenderQueue = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32() : throw Bad(where, "a whole number");
                        break;
                    case "colors":
                        foreach (var c in Obj(p.Value, where))
                        {
                            m.SetColor(c.Name, ReadColor(c.Value, $"{source}: '{p.Name}.{c.Name}'"));
                        }

                        break;
                    case "floats":
                        foreach (var f in Obj(p.Value, where))
                        {
                            m.SetFloat(f.Name, f.Value.ValueKind == JsonValueKind.Number ? f.Value.GetSingle() : throw Bad($"{source}: '{p.Name}.{f.Name}'", "a number"));
                        }

                        break;
                    case "vectors":
                        foreach (var v in Obj(p.Value, where))
                        {
                            var n = Numbers(v.Value, $"{source}: '{p.Name}.{v.Name}'", 2, 4);
                            // Missing components become 0: [0, 1] is stored as (0, 1, 0, 0).
                            m.SetVector(v.Name, new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0f, n.Length > 3 ? n[3] : 0f));
                        }

                        break;
                    case "textures":
                        foreach (var t in Obj(p.Value, where))
                        {
                            // A JSON null still stores an entry, so HasProperty reports the name
                            // although it has no texture.
                            m.SetTexture(t.Name, t.Value.ValueKind == JsonValueKind.Null ? null : texture(Str(t.Value, $"{source}: '{p.Name}.{t.Name}'")));
                        }

                        break;
                    default:
                        // Unknown keys are refused rather than skipped, so a misspelt one such as
                        // "colour" is noticed.
                        throw new InvalidDataException($"{where} is not a material key (name, shader, color, mainTexture, renderQueue, colors, floats, vectors, textures)");
                }
            }

            return m;
        }
    }

    /// <summary>Colour as [r, g, b] or [r, g, b, a] in 0..1, or "#RRGGBB[AA]".</summary>
    static Color ReadColor(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                return Color.FromHex(e.GetString()!);
            }
            catch (FormatException ex)
            {
                throw new InvalidDataException($"{where}: {ex.Message}", ex);
            }
        }

        var n = Numbers(e, where, 3, 4);
        // Three numbers leave the colour opaque.
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }

    /// <summary>
    /// Reads an array whose length must lie in min..max, both included. With 3 and 4, a two-number
    /// array fails with "must be 3 to 4 numbers, not 2".
    /// </summary>
    static float[] Numbers(JsonElement e, string where, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Bad(where, $"an array of {min} to {max} numbers");
        }

        var list = new List<float>();
        foreach (var x in e.EnumerateArray())
        {
            list.Add(x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw Bad(where, "numbers only"));
        }

        return list.Count < min || list.Count > max ? throw Bad(where, $"{min} to {max} numbers, not {list.Count}") : [.. list];
    }

    static string Str(JsonElement e, string where) => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad(where, "a string");

    /// <summary>
    /// The kind is checked before enumerating because EnumerateObject on another kind throws
    /// InvalidOperationException, which would not name the key.
    /// </summary>
    static JsonElement.ObjectEnumerator Obj(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw Bad(where, "an object");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside a
    /// conditional expression.
    /// </summary>
    static InvalidDataException Bad(string where, string expected) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{where} must be {expected}"));
}
