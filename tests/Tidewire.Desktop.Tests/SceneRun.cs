using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Rendering;

namespace Tidewire.Desktop.Tests;

/// <summary>An engine drawing into the test window, with screenshot helpers. Use it on the window thread.</summary>
public sealed class SceneRun
{
    readonly WindowFixture fixture;

    /// <param name="fixture">The shared test window.</param>
    /// <param name="quality">The quality level the engine draws at.</param>
    /// <param name="backend">Null draws into the window with the window's backend and no sound.</param>
    public SceneRun(WindowFixture fixture, int quality = 3, IEngineBackend? backend = null)
    {
        this.fixture = fixture;
        Engine = new Engine(backend ?? fixture.Backend());
        Engine.RenderWorld.QualityLevel = quality;
        Host = new DesktopHost(Engine, fixture.Window!, targetFps: 0);
    }

    public Engine Engine { get; }

    public DesktopHost Host { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Takes a screenshot in the next frame and reads it back.</summary>
    public Picture Shoot(string name, bool includeUi = true)
    {
        var path = Path.Combine(fixture.ShotFolder, name);
        File.Delete(path);
        ScreenCapture.CaptureScreenshot(path, includeUi);
        Host.Step();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return Picture.Load(path);
    }

    /// <summary>The colour the scene shader should give a lit, fogged surface point.</summary>
    public static Color ExpectedLit(Color albedo, Vector3 normal, Vector3 point, Camera camera, Light sun)
    {
        var dir = Vector3.Normalize(sun.Direction);
        float diffuse = MathF.Max(Vector3.Dot(Vector3.Normalize(normal), -dir), 0f);
        var ambient = RenderSettings.AmbientLight;
        var lit = new Color(
            albedo.R * (ambient.R + (sun.Color.R * sun.Intensity * diffuse)),
            albedo.G * (ambient.G + (sun.Color.G * sun.Intensity * diffuse)),
            albedo.B * (ambient.B + (sun.Color.B * sun.Intensity * diffuse)));
        float fog = RenderSettings.FogFactor(Vector3.Distance(point, camera.Transform.Position));
        return Color.LerpUnclamped(lit, RenderSettings.FogColor, fog).WithAlpha(1f);
    }
}
