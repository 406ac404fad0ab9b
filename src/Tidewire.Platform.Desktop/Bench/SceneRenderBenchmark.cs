using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Bench;

/// <summary>One window size: our whole frame of a loaded scene against a bare raylib loop drawing the same meshes.</summary>
public sealed record SceneBenchmarkResult(int Width, int Height, int Frames, int DrawCalls, int Instances, double OursMedianMs, double BareMedianMs, bool StraightToWindow)
{
    public double Ratio => BareMedianMs > 0 ? OursMedianMs / BareMedianMs : double.NaN;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Width}x{Height}, {Frames} frames, {DrawCalls} draw calls, {Instances} instances, {(StraightToWindow ? "drawn straight to the window" : "through an off-screen picture")}: ours median {OursMedianMs:0.000} ms, bare raylib {BareMedianMs:0.000} ms, ratio {Ratio:0.00}; " +
        $"per draw call ours {OursMedianMs * 1000 / Math.Max(1, DrawCalls):0.0} µs, bare {BareMedianMs * 1000 / Math.Max(1, DrawCalls):0.0} µs; " +
        $"per instance ours {OursMedianMs * 1000 / Math.Max(1, Instances):0.00} µs, bare {BareMedianMs * 1000 / Math.Max(1, Instances):0.00} µs; " +
        $"our own extra {(OursMedianMs - BareMedianMs) * 1000:0} µs a frame ({(OursMedianMs - BareMedianMs) * 1000 / Math.Max(1, DrawCalls):0.0} µs per draw call)");
}

/// <summary>The level's figures: full size, tiny window, shadow map per quality level.</summary>
public sealed record SceneBenchmarkReport(SceneBenchmarkResult Full, SceneBenchmarkResult Tiny, IReadOnlyList<ShadowCostResult> Shadows);

/// <summary>What the shadow map adds to our frame at one quality level: the same frame with and without it.</summary>
public sealed record ShadowCostResult(int Quality, int MapSize, int Softness, int Casters, double WithMedianMs, double WithoutMedianMs)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"quality {Quality} ({MapSize}² map, filter radius {Softness}, {Casters} casters): {WithMedianMs:0.00} ms with shadows, {WithoutMedianMs:0.00} ms without, shadow pass {WithMedianMs - WithoutMedianMs:0.00} ms");
}

/// <summary>
/// Times a scene the caller loads (a level, played to its busiest moment and then frozen) in a window:
/// our whole frame (engine step, shadows off, UI) against a bare raylib loop that draws the same meshes
/// with the same shader and colours, grouped the same way, over the same sky, and nothing else. At a tiny window the fill
/// costs next to nothing, so the difference is our own CPU work per draw call and per instance.
/// Then, at full size, the frame with and without the shadow map at each quality level that has one.
/// </summary>
public static class SceneRenderBenchmark
{
    /// <summary>Loads the scene into an engine drawing through this renderer and plays it to the moment to time.</summary>
    public delegate Engine SceneLoader(DesktopWindow window, DesktopRenderer renderer);

    /// <summary>The full-size comparison, the shadow costs, then the same in a 64 × 64 window (one window, resized).</summary>
    public static SceneBenchmarkReport Run(SceneLoader load, int width, int height, int frames)
    {
        using var window = new DesktopWindow(width, height, fullScreen: false, resizable: false);
        using var renderer = new DesktopRenderer(window);
        var engine = Prepare(load, window, renderer, quality: QualityTable.DefaultLevel);
        var host = new DesktopHost(engine, window, targetFps: 0);
        var full = Compare(engine, renderer, host, frames);
        var shadows = ShadowCosts(engine, renderer, host, Math.Max(20, frames / 3));
        engine.RenderWorld.QualityLevel = QualityTable.DefaultLevel;
        Raylib.SetWindowSize(Tiny, Tiny);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
        }

        var tiny = Compare(engine, renderer, host, frames);
        return new SceneBenchmarkReport(full, tiny, shadows);
    }

    /// <summary>The side of the window where fill costs next to nothing.</summary>
    const int Tiny = 64;

    static SceneBenchmarkResult Compare(Engine engine, DesktopRenderer renderer, DesktopHost host, int frames, int warmup = 20)
    {
        renderer.CastShadows = false;
        host.Step();
        var stats = renderer.LastFrame;
        int width = DesktopWindow.WindowWidth;
        int height = DesktopWindow.WindowHeight;
        using var bare = new BareScene(engine);
        var ours = new List<double>(frames);
        var plain = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < warmup; i++)
        {
            host.Step();
            bare.Frame(width, height);
        }

        // Alternating blocks, so a busy machine slows both alike.
        const int block = 10;
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            Time(ours, n, clock, () => host.Step());
            Time(plain, n, clock, () => bare.Frame(width, height));
        }

        return new SceneBenchmarkResult(width, height, frames, stats.DrawCalls, stats.Instances, Median(ours), Median(plain), stats.DrawnToWindow);
    }

    static List<ShadowCostResult> ShadowCosts(Engine engine, DesktopRenderer renderer, DesktopHost host, int frames)
    {
        var results = new List<ShadowCostResult>();
        for (int q = 0; q < QualityTable.Levels.Count; q++)
        {
            var level = QualityTable.Levels[q];
            if (!level.Shadows)
            {
                continue;
            }

            engine.RenderWorld.QualityLevel = q;
            var with = new List<double>(frames);
            var without = new List<double>(frames);
            var clock = Stopwatch.StartNew();
            int casters = 0;
            for (int done = 0; done < frames + 10; done += 10)
            {
                renderer.CastShadows = true;
                Time(with, 10, clock, () => host.Step());
                casters = renderer.LastFrame.ShadowCasters;
                renderer.CastShadows = false;
                Time(without, 10, clock, () => host.Step());
            }

            // The first block of each warms the new map size up.
            with.RemoveRange(0, 10);
            without.RemoveRange(0, 10);
            results.Add(new ShadowCostResult(q, level.ShadowMapSize, level.ShadowSoftness, casters, Median(with), Median(without)));
        }

        return results;
    }

    static Engine Prepare(SceneLoader load, DesktopWindow window, DesktopRenderer renderer, int quality)
    {
        renderer.Idle = true;
        var engine = load(window, renderer);
        renderer.Idle = false;

        // Frozen at that moment: every timed frame draws the same picture.
        engine.Clock.TimeScale = 0f;
        engine.RenderWorld.QualityLevel = quality;
        return engine;
    }

    static void Time(List<double> into, int n, Stopwatch clock, Action frame)
    {
        for (int i = 0; i < n; i++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            frame();
            into.Add(clock.Elapsed.TotalMilliseconds - start);
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The scene's visible opaque meshes, taken once, drawn by plain raylib calls with our scene shader.</summary>
    sealed class BareScene : IDisposable
    {
        readonly SceneShader shader = new();
        readonly SkyPass sky = new();
        readonly Camera camera;
        readonly MeshLibrary meshes = new();
        readonly TextureCache textures = new();
        readonly List<(PrimitiveMesh Mesh, Tidewire.Platform.Rendering.Material Material, Matrix4x4[] Worlds)> groups = [];
        readonly Matrix4x4 projection;
        readonly Matrix4x4 view;
        readonly RenderSettingsState settings;
        readonly Vector3 eye;
        readonly Light? sun;
        Matrix4x4[] buffer = new Matrix4x4[256];

        public BareScene(Engine engine)
        {
            var world = engine.RenderWorld;
            camera = Camera.Main ?? world.Cameras[0];
            projection = RaylibMatrix.From(camera.ProjectionMatrix);
            view = RaylibMatrix.From(camera.WorldToCameraMatrix);
            settings = world.Settings;
            eye = camera.Transform.Position;
            sun = Light.Main;
            var frustum = new Frustum(camera.ViewProjectionMatrix);
            var found = new Dictionary<(PrimitiveMesh, Tidewire.Platform.Rendering.Material), List<Matrix4x4>>();
            foreach (var r in world.Renderers)
            {
                var material = r.SharedMaterial;
                var m = r.Transform.LocalToWorldMatrix;
                if (!r.Enabled || material is null || material.IsTransparent || !frustum.MaySee(m, MeshLibrary.Radius(r.Mesh)))
                {
                    continue;
                }

                if (!found.TryGetValue((r.Mesh, material), out var list))
                {
                    found[(r.Mesh, material)] = list = [];
                }

                list.Add(m);
            }

            foreach (var ((mesh, material), list) in found)
            {
                groups.Add((mesh, material, [.. list]));
            }
        }

        public unsafe void Frame(int width, int height)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);

            // The same sky behind the meshes, when the camera clears to it: the picture must match ours.
            if (camera.ClearFlags == CameraClearMode.Skybox)
            {
                sky.Draw(camera, settings, width, height);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            shader.SetFrame(settings, sun, eye);
            foreach (var (mesh, material, worlds) in groups)
            {
                shader.SetMaterial(material, textures);
                foreach (var part in meshes.Parts(mesh))
                {
                    if (buffer.Length < worlds.Length)
                    {
                        buffer = new Matrix4x4[worlds.Length];
                    }

                    for (int i = 0; i < worlds.Length; i++)
                    {
                        buffer[i] = RaylibMatrix.From(part.HasOffset ? part.Offset * worlds[i] : worlds[i]);
                    }

                    fixed (Matrix4x4* p = buffer)
                    {
                        Raylib.DrawMeshInstanced(part.Mesh, shader.Material, p, worlds.Length);
                    }
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            textures.Dispose();
            sky.Dispose();
            meshes.Dispose();
            shader.Dispose();
        }
    }
}
