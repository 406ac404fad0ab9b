using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Desktop.Bench;

/// <summary>One window size: our whole frame of a loaded scene against a bare raylib loop drawing the same meshes.</summary>
public sealed record SceneBenchmarkResult(int Width, int Height, int Frames, int DrawCalls, int Instances, double OursMedianMs, double BareMedianMs)
{
    public double Ratio => BareMedianMs > 0 ? OursMedianMs / BareMedianMs : double.NaN;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Width}x{Height}, {Frames} frames, {DrawCalls} draw calls, {Instances} instances: ours median {OursMedianMs:0.000} ms, bare raylib {BareMedianMs:0.000} ms, ratio {Ratio:0.00}; " +
        $"per draw call ours {OursMedianMs * 1000 / Math.Max(1, DrawCalls):0.0} µs, bare {BareMedianMs * 1000 / Math.Max(1, DrawCalls):0.0} µs; " +
        $"per instance ours {OursMedianMs * 1000 / Math.Max(1, Instances):0.00} µs, bare {BareMedianMs * 1000 / Math.Max(1, Instances):0.00} µs");
}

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
/// with the same shader and colours, grouped the same way, and nothing else. At a tiny window the fill
/// costs next to nothing, so the difference is our own CPU work per draw call and per instance.
/// Then, at full size, the frame with and without the shadow map at each quality level that has one.
/// </summary>
public static class SceneRenderBenchmark
{
    /// <summary>Loads the scene into an engine drawing through this renderer and plays it to the moment to time.</summary>
    public delegate Engine SceneLoader(DesktopWindow window, DesktopRenderer renderer);

    public static SceneBenchmarkResult Compare(SceneLoader load, int width, int height, int frames, int warmup = 20)
    {
        using var window = new DesktopWindow(width, height, fullScreen: false, resizable: false);
        using var renderer = new DesktopRenderer(window);
        var engine = Prepare(load, window, renderer, quality: QualityTable.DefaultLevel);
        renderer.CastShadows = false;
        var host = new DesktopHost(engine, window, targetFps: 0);
        host.Step();
        var stats = renderer.LastFrame;
        var bare = new BareScene(engine);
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

        bare.Dispose();
        return new SceneBenchmarkResult(width, height, frames, stats.DrawCalls, stats.Instances, Median(ours), Median(plain));
    }

    public static IReadOnlyList<ShadowCostResult> ShadowCosts(SceneLoader load, int width, int height, int frames)
    {
        using var window = new DesktopWindow(width, height, fullScreen: false, resizable: false);
        using var renderer = new DesktopRenderer(window);
        var engine = Prepare(load, window, renderer, quality: QualityTable.DefaultLevel);
        var host = new DesktopHost(engine, window, targetFps: 0);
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
            var camera = Camera.Main ?? world.Cameras[0];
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
            meshes.Dispose();
            shader.Dispose();
        }
    }
}
