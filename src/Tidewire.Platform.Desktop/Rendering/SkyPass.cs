/*
 * Covers the target with one white rectangle and lets a fragment shader colour it from the camera
 * and three sky colours. The constructor loads the shader and looks up its uniform locations once,
 * Draw sends fresh values on each call, and Dispose unloads the shader. Construction, drawing and
 * disposal all need raylib's window, since each one talks to the GPU.
 */
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>Paints the procedural sky over the whole view, behind everything.</summary>
sealed class SkyPass : IDisposable
{
    readonly Shader shader;
    readonly int inverseViewProjection;
    readonly int viewportSize;
    readonly int cameraPos;
    readonly int top;
    readonly int horizon;
    readonly int bottom;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        inverseViewProjection = Raylib.GetShaderLocation(shader, "inverseViewProjection");
        viewportSize = Raylib.GetShaderLocation(shader, "viewportSize");
        cameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        top = Raylib.GetShaderLocation(shader, "topColor");
        horizon = Raylib.GetShaderLocation(shader, "horizonColor");
        bottom = Raylib.GetShaderLocation(shader, "bottomColor");
    }

    /// <summary>Draws with the 2D screen projection in place; depth is neither tested nor written.</summary>
    public void Draw(Camera camera, RenderSettingsState settings, int width, int height)
    {
        var vp = camera.ViewProjectionMatrix;
        // A matrix without an inverse, such as one with a zero scale, would leave NaN in the out
        // value; identity keeps the uniform finite.
        if (!Matrix4x4.Invert(vp, out var inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        Raylib.SetShaderValueMatrix(shader, inverseViewProjection, RaylibMatrix.From(inverse));
        Raylib.SetShaderValue(shader, viewportSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, cameraPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, top, Rgb(settings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizon, Rgb(settings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, bottom, Rgb(settings.SkyBottomColor), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(shader);
        // The rectangle only decides which pixels the shader runs for, so its size must match the
        // viewportSize uniform set above.
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Drops alpha, because the colour uniforms are sent as Vec3.
    /// </summary>
    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(shader);
}
