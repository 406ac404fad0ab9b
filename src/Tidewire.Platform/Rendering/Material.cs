using System.Numerics;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader by name, a main colour (alpha below 1 draws it
/// blended), a main texture, and named colours, floats, vectors and textures the
/// shader reads. Materials are shared: every renderer that uses one changes with it.
/// </summary>
public sealed class Material
{
    /// <summary>Lit by the sun and the ambient light, fogged.</summary>
    public const string StandardShader = "Standard";

    /// <summary>Colour and texture only, fogged.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>Ignores light and fog (sky domes, glows).</summary>
    public const string SkyShader = "Sky";

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";

    /// <summary>Render queues: opaque geometry before transparent.</summary>
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    int? renderQueue;

    public Material(string shader = StandardShader)
    {
        Shader = shader;
        colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy with its own properties (textures are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        renderQueue = source.renderQueue;
        foreach (var kv in source.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (var kv in source.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        foreach (var kv in source.vectors)
        {
            vectors[kv.Key] = kv.Value;
        }

        foreach (var kv in source.textures)
        {
            textures[kv.Key] = kv.Value;
        }
    }

    public string Name { get; set; } = "Material";

    /// <summary>"Standard", "Unlit" or "Sky"; an unknown name draws as "Standard".</summary>
    public string Shader { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Drawing order: set explicitly, else the transparent queue when the colour's alpha is below 1.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Color.A < 1f ? TransparentQueue : GeometryQueue);
        set => renderQueue = value < 0 ? null : value;
    }

    /// <summary>Drawn after opaque geometry, blended, back to front.</summary>
    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>Grows with every change, so the screen side can cache what it built from the material.</summary>
    public int Version { get; private set; }

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture2D? value)
    {
        textures[name] = value;
        Version++;
    }

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;

    public override string ToString() => $"{Name} ({Shader})";
}
