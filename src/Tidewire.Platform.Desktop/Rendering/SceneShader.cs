/*
 * Compiles the shader that scene meshes are drawn with and feeds its uniforms. SetFrame uploads
 * what a whole view shares, then SetMaterial uploads what one material changes and puts its main
 * texture into the raylib Material that draws use. Uniforms keep their values in the GL program
 * from one draw to the next, so both methods write the "off" values too instead of skipping them.
 * The locations in Shadows let ShadowPass.Bind fill in the shadow settings of the same program.
 */
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>The scene shader and its uniform locations.</summary>
sealed class SceneShader : IDisposable
{
    /// <summary>Texture unit of the spectrum texture: above the units raylib's material maps use.</summary>
    const int MusicDataUnit = 12;

    readonly int baseColor;
    readonly int emission;
    readonly int lit;
    readonly int fogged;
    readonly int lightDir;
    readonly int lightColor;
    readonly int ambient;
    readonly int viewPos;
    readonly int fogMode;
    readonly int fogColor;
    readonly int fogDensity;
    readonly int fogStart;
    readonly int fogEnd;
    readonly int musicData;
    readonly int hasMusicData;

    public unsafe SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.SceneVertex, ShaderSources.SceneFragment);
        // raylib falls back to its default shader when compiling fails, so a non-zero id alone
        // does not prove that ours was built.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the scene shader did not compile (see the log above)");
        }

        // raylib 5.5 sends instance transforms to the attribute at the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        baseColor = Loc("baseColor");
        emission = Loc("emission");
        lit = Loc("lit");
        fogged = Loc("fogged");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambient = Loc("ambient");
        viewPos = Loc("viewPos");
        fogMode = Loc("fogMode");
        fogColor = Loc("fogColor");
        fogDensity = Loc("fogDensity");
        fogStart = Loc("fogStart");
        fogEnd = Loc("fogEnd");
        musicData = Loc("musicData");
        hasMusicData = Loc("hasMusicData");
        Shadows = ShadowUniforms.Of(Shader);
        Material = Raylib.LoadMaterialDefault();
        // From here the material carries the shader, so unloading the material in Dispose unloads
        // the shader as well.
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Where the shadow map's settings go.</summary>
    public ShadowUniforms Shadows { get; }

    /// <summary>The raylib material the draws go through; its diffuse map carries the main texture.</summary>
    public Raylib_cs.Material Material;

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Per camera: the sun, ambient light, fog and eye position.</summary>
    public void SetFrame(RenderSettingsState settings, Light? sun, Vector3 eye)
    {
        // The fragment shader takes dot products with this direction, so it must have unit length.
        // Without a sun the colour is zero and the downward default adds no light; only ambient
        // remains.
        var dir = sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        Set(lightDir, dir);
        Set(lightColor, sunColor);
        Set(ambient, Rgb(settings.AmbientLight));
        Set(viewPos, eye);
        // The fragment shader reads 0 as no fog, 1 as linear, 2 as exponential and other values as
        // exponential squared. Linear fog from 10 to 50 at distance 30 gives (50 - 30) / 40 = 0.5,
        // an even mix of scene and fog colour.
        Set(fogMode, settings.Fog ? (int)settings.FogMode : 0);
        Set(fogColor, Rgb(settings.FogColor));
        Set(fogDensity, settings.FogDensity);
        Set(fogStart, settings.FogStartDistance);
        Set(fogEnd, settings.FogEndDistance);
    }

    /// <summary>Per material: colour, lighting model, main texture and the spectrum texture.</summary>
    public unsafe void SetMaterial(Tidewire.Platform.Rendering.Material m, TextureCache textures, Color? tint = null)
    {
        // A tint replaces the material's colour, alpha included; the two are not multiplied.
        var c = tint ?? m.Color;
        Set(baseColor, new Vector4(c.R, c.G, c.B, c.A));
        Set(emission, m.HasProperty(Tidewire.Platform.Rendering.Material.EmissionProperty) ? Rgb(m.GetColor(Tidewire.Platform.Rendering.Material.EmissionProperty)) : Vector3.Zero);
        bool sky = m.Shader == Tidewire.Platform.Rendering.Material.SkyShader;
        // Sky skips both light and fog, while an unlit material skips only the light and still
        // fades into fog.
        bool unlit = sky || m.Shader == Tidewire.Platform.Rendering.Material.UnlitShader;
        Set(lit, unlit ? 0 : 1);
        Set(fogged, sky ? 0 : 1);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.MainTexture);
        var music = m.GetTexture("_MusicData");
        if (music is not null && textures.Get(music) is { Id: > 0 } tex)
        {
            // Binding affects the active unit, so unit 0 is selected again afterwards; otherwise
            // later texture binds would land on the spectrum's unit.
            Rlgl.ActiveTextureSlot(MusicDataUnit);
            Rlgl.EnableTexture(tex.Id);
            Set(musicData, MusicDataUnit);
            Set(hasMusicData, 1);
            Rlgl.ActiveTextureSlot(0);
        }
        else
        {
            Set(hasMusicData, 0);
        }
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The C# type of the value picks the overload, and it must match the uniform's GLSL type: an
    /// int passed for a float uniform would be sent as the wrong kind.
    /// </summary>
    void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// The main texture came from the TextureCache, and UnloadMaterial would delete it along with
    /// the material, so its slot is emptied first.
    /// </summary>
    public unsafe void Dispose()
    {
        // The material's maps are freed here; the shader is ours and unloaded with it.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(Material);
    }
}
