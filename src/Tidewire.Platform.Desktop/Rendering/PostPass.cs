/*
 * Owns the shader that adds glow and darkened edges to the finished picture. The constructor
 * compiles it and looks up its uniform locations; Begin uploads the settings and switches drawing
 * to it, and whatever is drawn until End goes through it.
 */
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Bloom and vignette, applied while the scene picture is copied to the window.</summary>
sealed class PostPass : IDisposable
{
    readonly Shader shader;
    readonly int texel;
    readonly int bloomIntensity;
    readonly int bloomThreshold;
    readonly int vignette;

    public PostPass()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.PostFragment);
        texel = Raylib.GetShaderLocation(shader, "texel");
        bloomIntensity = Raylib.GetShaderLocation(shader, "bloomIntensity");
        bloomThreshold = Raylib.GetShaderLocation(shader, "bloomThreshold");
        vignette = Raylib.GetShaderLocation(shader, "vignette");
    }

    public void Begin(PostProcessing settings, int sourceWidth, int sourceHeight)
    {
        // One source pixel in texture coordinates: a 1280 by 720 source gives (1/1280, 1/720), so
        // the fragment shader's glow taps land 3 and 8 source pixels out, whatever the window's
        // size.
        Raylib.SetShaderValue(shader, texel, new Vector2(1f / sourceWidth, 1f / sourceHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, bloomIntensity, settings.BloomIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, bloomThreshold, settings.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, vignette, settings.VignetteIntensity, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(shader);
}
