/*
 * Covers fog, quality levels, screenshots and the list of live renderers. This state belongs to an
 * Engine, but RenderSettings and QualitySettings reach it through static members that act on the
 * current engine. Creating an Engine makes it current and MakeCurrent switches back, so each test
 * creates its own first and starts from the defaults. Where a test has two engines, the order in
 * which they are created matters.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Rendering;

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog is (distance - 10) / (110 - 10), held between 0 and 1: 60 gives 0.5 and 200 gives
    /// 1. Exponential is 1 - e^-(0.01 * 50) = 0.3935, and the squared mode is 1 - e^-(0.5 * 0.5) =
    /// 0.2212.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0.0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 200f, 1.0f)]
    [InlineData(FogMode.Exponential, 50f, 0.3934693f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.2211992f)]
    public void Fog_factor_follows_the_mode(FogMode mode, float distance, float expected)
    {
        _ = new Engine();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogDensity = 0.01f;
        RenderSettings.FogStartDistance = 10;
        RenderSettings.FogEndDistance = 110;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
        RenderSettings.Fog = false;
        Assert.Equal(0f, RenderSettings.FogFactor(distance));
    }

    [Fact]
    public void Settings_belong_to_their_engine()
    {
        var first = new Engine();
        RenderSettings.FogColor = Color.Red;
        // The new engine becomes the current one, so the next read no longer sees the red set on
        // the first.
        _ = new Engine();
        Assert.NotEqual(Color.Red, RenderSettings.FogColor);
        first.MakeCurrent();
        Assert.Equal(Color.Red, RenderSettings.FogColor);
    }

    [Fact]
    public void Quality_level_applies_at_once_is_clamped_and_is_stored()
    {
        var engine = new Engine();
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // No frame is stepped in between: render scale, particle density and the stored preference
        // all change within the call.
        Assert.Equal(0.5f, QualitySettings.Current.RenderScale);
        Assert.Equal(0.25f, Platform.Animation.ParticleEffect.DensityScale);
        Assert.Equal(0, engine.Prefs.GetInt(QualitySettings.QualityLevelKey, -1));
        // Levels are indexes into Names, 0 to 6. A 9 is clamped to 6, and it is the clamped value
        // that gets stored.
        QualitySettings.SetQualityLevel(9);
        Assert.Equal(6, QualitySettings.GetQualityLevel());
        Assert.Equal("UltraPlus", QualitySettings.Current.Name);
        Assert.Equal(6, engine.Prefs.GetInt(QualitySettings.QualityLevelKey, -1));
        Assert.Equal(["VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra", "UltraPlus"], QualitySettings.Names);
    }

    [Fact]
    public void A_stored_level_is_restored_and_a_missing_one_keeps_the_default()
    {
        var engine = new Engine();
        // Nothing is stored yet, so this call must leave the default level 3 alone.
        QualitySettings.RestoreStoredLevel();
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        // Writing the preference does not change the level by itself; the restore call below
        // applies it.
        engine.Prefs.SetInt(QualitySettings.QualityLevelKey, 1);
        QualitySettings.RestoreStoredLevel();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(0.5f, Platform.Animation.ParticleEffect.DensityScale);
    }

    [Fact]
    public void A_level_set_for_one_run_applies_its_particle_density_to_that_engine_and_is_not_stored()
    {
        var other = new Engine();
        var engine = new Engine();
        // Setting the level on the engine's own render world skips the preferences, which
        // SetQualityLevel writes. The particle density changes for this engine only.
        engine.RenderWorld.QualityLevel = 1;
        Assert.Equal(0.5f, engine.Animation.ParticleDensity);
        Assert.Equal(1f, other.Animation.ParticleDensity);
        Assert.False(engine.Prefs.HasKey(QualitySettings.QualityLevelKey));
        engine.RenderWorld.QualityLevel = 6;
        Assert.Equal(1f, engine.Animation.ParticleDensity);
    }

    [Fact]
    public void Headless_screenshot_writes_nothing_and_warns()
    {
        var engine = new Engine();
        var lines = new List<LogEntry>();
        engine.LogReceived += lines.Add;
        var path = Path.Combine(Path.GetTempPath(), $"tidewire-{Guid.NewGuid():N}.png");
        // The engine has no backend to draw with, so the request is dropped with a warning that
        // names the path, and none is left queued.
        ScreenCapture.CaptureScreenshot(path);
        Assert.False(File.Exists(path));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.Empty(engine.RenderWorld.Screenshots);
    }

    [Fact]
    public void Renderers_leave_the_render_world_when_hidden_or_destroyed()
    {
        var engine = new Engine();
        var world = engine.RenderWorld;
        var objects = Enumerable.Range(0, 5).Select(i => new GameObject($"box{i}")).ToList();
        foreach (var go in objects)
        {
            go.AddComponent<MeshRenderer>();
        }

        Assert.Equal(5, world.Renderers.Count);
        // Three ways out of the world: hiding the object, destroying it, and destroying just its
        // renderer. Boxes 2 and 4 remain, and the names are sorted so that the order of the list
        // does not matter.
        objects[1].SetActive(false);
        SceneObject.DestroyImmediate(objects[3]);
        SceneObject.DestroyImmediate(objects[0].GetComponent<MeshRenderer>());
        Assert.Equal(["box2", "box4"], world.Renderers.Select(r => r.Name).Order());
        objects[1].SetActive(true);
        Assert.Equal(3, world.Renderers.Count);

        // A detached object is not part of the scene, so its renderer must not be listed. The
        // instance made from it is listed and keeps the mesh.
        var template = GameObject.CreateDetached("tpl");
        template.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Sphere;
        Assert.Equal(3, world.Renderers.Count);
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(4, world.Renderers.Count);
        Assert.Equal(PrimitiveMesh.Sphere, copy.GetComponent<MeshRenderer>()!.Mesh);
    }
}
