/*
 * Times the engine's renderer against a plain raylib loop on one field of boxes and condenses the
 * frame times into a result record. Run opens the window, builds an OursRun and a BareRun in it,
 * warms both up, then times them in turn and hands the two sample lists to Percentile. Both take
 * box positions, sizes and colours from Box and Colors, so the fields stay alike. Camera, sun and
 * fog are instead written out once for each run, and a change to one must be repeated in the other
 * or the ratio compares different pictures.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Material = Tidewire.Platform.Rendering.Material;

namespace Tidewire.Platform.Desktop.Bench;

/// <summary>Frame times of our renderer against a bare raylib loop drawing the same boxes.</summary>
public sealed record RenderBenchmarkResult(int Boxes, int Frames, double OursMedianMs, double OursP90Ms, double BareMedianMs, double BareP90Ms)
{
    /// <summary>
    /// Above 1 the engine's renderer is the slower one. A bare median of 0 or NaN, as when no
    /// frames were timed, gives NaN instead of a division by zero.
    /// </summary>
    public double Ratio => BareMedianMs > 0 ? OursMedianMs / BareMedianMs : double.NaN;

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the machine's locale, so
    /// printed results can be compared.
    /// </summary>
    public override string ToString() => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"{Boxes} boxes, {Frames} frames: ours median {OursMedianMs:0.00} ms (p90 {OursP90Ms:0.00}), bare raylib median {BareMedianMs:0.00} ms (p90 {BareP90Ms:0.00}), ratio {Ratio:0.00}");
}

/// <summary>
/// Opens a window and draws the same field of boxes, lit and fogged, twice:
/// through an engine with our renderer (instanced by material), and with a plain
/// raylib loop that calls DrawCubeV for each box under the same lighting and fog
/// shader. Frames are uncapped and the two alternate in blocks; the median of each is reported.
/// </summary>
public static class RenderBenchmark
{
    static readonly Color[] Colors = [new(0.95f, 0.5f, 0.15f), new(0.15f, 0.65f, 0.7f), new(0.9f, 0.88f, 0.8f)];

    /// <summary>
    /// With zero frames the sample lists stay empty and the medians, percentiles and ratio come out
    /// as NaN.
    /// </summary>
    public static RenderBenchmarkResult Run(int boxes = 2000, int frames = 300, int warmup = 30)
    {
        using var window = new DesktopWindow(1280, 720, fullScreen: false, resizable: false);
        // Both run in the same window, in alternating blocks of frames, so a busy machine slows both alike.
        using var oursRun = new OursRun(window, boxes);
        // Built after the window because loading its shader needs the window's graphics context;
        // the using declarations dispose in reverse order, so the shader is unloaded before the
        // window goes.
        using var bareRun = new BareRun(boxes);
        var ours = new List<double>(frames);
        var bare = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        // These frames are drawn but not recorded, so first-use costs stay out of the samples.
        for (int i = 0; i < warmup; i++)
        {
            oursRun.Frame();
            bareRun.Frame();
        }

        const int block = 10;
        for (int done = 0; done < frames; done += block)
        {
            // The last block is cut short so that each list ends with exactly the requested count:
            // 25 frames run as 10, 10 and 5.
            int n = Math.Min(block, frames - done);
            for (int i = 0; i < n; i++)
            {
                double start = clock.Elapsed.TotalMilliseconds;
                oursRun.Frame();
                ours.Add(clock.Elapsed.TotalMilliseconds - start);
            }

            for (int i = 0; i < n; i++)
            {
                double start = clock.Elapsed.TotalMilliseconds;
                bareRun.Frame();
                bare.Add(clock.Elapsed.TotalMilliseconds - start);
            }
        }

        return new RenderBenchmarkResult(boxes, frames, Percentile(ours, 0.5), Percentile(ours, 0.9), Percentile(bare, 0.5), Percentile(bare, 0.9));
    }

    /// <summary>
    /// Places box i on a grid 40 wide, from its index alone, so both runs get identical fields. Box
    /// 85 is column 5, row 2: its height is 0.5 + (61 % 9) * 0.35 = 2.95, its centre is (-33,
    /// 1.475, 8.4) and its colour index is 7 % 3 = 1. Half the height as y stands each box on the
    /// ground plane.
    /// </summary>
    static (Vector3 Position, Vector3 Size, int Color) Box(int i)
    {
        const int columns = 40;
        int col = i % columns;
        int row = i / columns;
        float height = 0.5f + (((col * 7) + (row * 13)) % 9 * 0.35f);
        return (new Vector3((col - (columns / 2)) * 2.2f, height / 2f, 4f + (row * 2.2f)), new Vector3(1f, height, 1f), (col + row) % 3);
    }

    /// <summary>
    /// BareRun repeats the density, fog colour and ambient light as shader values; keep the two in
    /// step.
    /// </summary>
    static void SetFog()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.018f;
        RenderSettings.FogColor = new Color(0.82f, 0.86f, 0.94f);
        RenderSettings.AmbientLight = new Color(0.3f, 0.32f, 0.38f);
    }

    /// <summary>An engine with our renderer drawing the field.</summary>
    sealed class OursRun : IDisposable
    {
        readonly Engine engine;
        readonly DesktopRenderer renderer;
        readonly DesktopHost host;

        public OursRun(DesktopWindow window, int boxes)
        {
            // The bare loop casts no shadows: neither does ours here (the scene benchmark times them).
            renderer = new DesktopRenderer(window) { CastShadows = false };
            engine = new Engine(new DesktopBackend(window, renderer));
            engine.RenderWorld.QualityLevel = 3;
            SetFog();
            var cam = new GameObject(Camera.MainCameraName).AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 7, -14);
            cam.Transform.EulerAngles = new Vector3(20, 0, 0);
            cam.ClearFlags = CameraClearMode.SolidColor;
            // Clearing to the fog colour lets distant boxes fade into the background.
            cam.BackgroundColor = RenderSettings.FogColor;
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(50, 30, 0);
            // One material per colour, shared by its boxes: drawing is instanced by material, so a
            // material for each box would defeat the grouping being measured.
            Material[] materials = [.. Colors.Select(c => new Material { Color = c })];
            for (int i = 0; i < boxes; i++)
            {
                var (p, s, c) = Box(i);
                var go = new GameObject("box");
                go.Transform.Position = p;
                go.Transform.LocalScale = s;
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = materials[c];
            }

            host = new DesktopHost(engine, window, targetFps: 0);
        }

        public void Frame() => host.Step();

        public void Dispose()
        {
            renderer.Dispose();
        }
    }

    /// <summary>A plain raylib loop: DrawCubeV for each box under the same lighting and fog shader.</summary>
    sealed class BareRun : IDisposable
    {
        readonly Shader shader;
        readonly Camera3D camera;
        /// <summary>
        /// Worked out in the constructor so that the timed loop only draws.
        /// </summary>
        readonly (Vector3 Position, Vector3 Size, Raylib_cs.Color Color)[] placed;
        /// <summary>
        /// The fog colour of SetFog in bytes: 0.82, 0.86 and 0.94 times 255, rounded.
        /// </summary>
        readonly Raylib_cs.Color background = new(209, 219, 240, 255);

        public BareRun(int boxes)
        {
            // DrawCubeV passes its colour with each vertex, so the scene shader's baseColor
            // uniform is turned into an input fed by BareVertex. Replace leaves the text unchanged
            // when it finds no match, so rewording either line in ShaderSources breaks this
            // without an exception here.
            shader = Raylib.LoadShaderFromMemory(BareVertex, ShaderSources.SceneFragment.Replace("uniform vec4 baseColor;", "in vec4 fragColor;", StringComparison.Ordinal).Replace("* baseColor;", "* fragColor;", StringComparison.Ordinal));

            // raylib's camera is right-handed: mirror z so it sees the same field.
            var eye = new Vector3(0, 7, 14);
            var look = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(20, 0, 0)) * new Vector3(1, 1, -1);
            camera = new Camera3D(eye, eye + look, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var sunDir = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(50, 30, 0)) * new Vector3(1, 1, -1);
            Set("lit", 1);
            Set("fogged", 1);
            Set("hasMusicData", 0);
            Set("emission", Vector3.Zero);
            Set("lightDir", Vector3.Normalize(sunDir));
            Set("lightColor", new Vector3(1f, 0.956f, 0.839f));
            Set("ambient", new Vector3(0.3f, 0.32f, 0.38f));
            Set("viewPos", eye);
            Set("fogMode", 3);
            Set("fogColor", new Vector3(0.82f, 0.86f, 0.94f));
            Set("fogDensity", 0.018f);
            var colors = Colors.Select(c => new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)).ToArray();
            // Only the centre's z is negated, to match the mirrored camera; a box is symmetric, so
            // its size stays as it is.
            placed = [.. Enumerable.Range(0, boxes).Select(Box).Select(b => (new Vector3(b.Position.X, b.Position.Y, -b.Position.Z), b.Size, colors[b.Color]))];
        }

        /// <summary>
        /// The value's runtime type picks the uniform type. A type without a case, such as a double
        /// written without its f suffix, is silently not uploaded.
        /// </summary>
        void Set(string name, object v)
        {
            int loc = Raylib.GetShaderLocation(shader, name);
            switch (v)
            {
                case int i:
                    Raylib.SetShaderValue(shader, loc, i, ShaderUniformDataType.Int);
                    break;
                case float f:
                    Raylib.SetShaderValue(shader, loc, f, ShaderUniformDataType.Float);
                    break;
                case Vector3 v3:
                    Raylib.SetShaderValue(shader, loc, v3, ShaderUniformDataType.Vec3);
                    break;
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            Raylib.BeginShaderMode(shader);
            foreach (var (p, s, c) in placed)
            {
                Raylib.DrawCubeV(p, s, c);
            }

            Raylib.EndShaderMode();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose() => Raylib.UnloadShader(shader);
    }

    /// <summary>
    /// raylib's batch already moves DrawCubeV's vertices into world space, so position and normal
    /// pass through without a model matrix.
    /// </summary>
    const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vertexPosition;
            fragNormal = vertexNormal;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Nearest-rank pick from a sorted copy, without interpolation: for 300 values, p 0.9 gives
    /// 269.1 and so index 269. Halves round to the even index, so the median takes 149.5 to index
    /// 150.
    /// </summary>
    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
