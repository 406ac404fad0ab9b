using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.UI;
using Tidewire.Platform.Rendering;
using OurColor = Tidewire.Platform.Color;
using OurMaterial = Tidewire.Platform.Rendering.Material;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>What the last frame drew, for tests and the benchmark.</summary>
public readonly record struct FrameStats(int Cameras, int DrawCalls, int Instances, int Culled, int Particles, bool DrawnToWindow, int PictureWidth, int PictureHeight, bool MultisampledPicture = false, int ShadowCasters = 0);

/// <summary>
/// Draws the engine's scene in the window through its cameras, in depth order,
/// then has the interface painter draw the canvases over it (and, in Present, OnGUI's controls).
/// <para>
/// Handedness: the world and camera space are left-handed (+z forward) and the
/// camera's projection takes camera space straight to OpenGL's clip space, which
/// is left-handed too, so nothing is mirrored. What changes is the winding of
/// raylib's generated meshes (made counter-clockwise for a right-handed world):
/// their outsides show clockwise, so scene drawing culls the other face
/// (<see cref="CullOutsideOfMirroredMeshes"/>). That is the one place the
/// difference is handled.
/// </para>
/// <para>
/// The scene goes to an off-screen picture at the quality level's render scale
/// (and at the game's size when full screen runs below the monitor's), which is
/// then stretched to the window, through bloom and vignette when the camera's
/// post-processing is on. With a level that asks for anti-aliasing, no post
/// effects and full scale, the scene is drawn straight into the multisampled window.
/// </para>
/// </summary>
public sealed partial class DesktopRenderer : IFrameRenderer, IScreenCapture, IDisposable
{
    const int CullFront = 0;
    const int CullBack = 1;
    const int GlOne = 1;
    const int GlSrcAlpha = 0x0302;
    const int GlOneMinusSrcAlpha = 0x0303;
    const int GlFuncAdd = 0x8006;

    readonly DesktopWindow window;
    readonly SceneShader scene;
    readonly MeshLibrary meshes;
    readonly TextureCache textures = new();
    readonly SkyPass sky;
    readonly PostPass post;
    readonly SparkSprite spark = new();
    readonly ShadowPass shadows = new();
    readonly MultisampledPicture multisampled = new();
    readonly OurMaterial fallback = new() { Name = "Default" };
    readonly Dictionary<(PrimitiveMesh Mesh, OurMaterial Material, bool Mirrored), InstanceGroup> opaque = [];
    readonly List<(PrimitiveMesh Mesh, OurMaterial Material, bool Mirrored)> opaqueOrder = [];
    readonly List<(float Distance, PrimitiveMesh Mesh, OurMaterial Material, Matrix4x4 World)> transparent = [];
    readonly List<Camera> cameras = [];
    readonly Matrix4x4[] single = new Matrix4x4[1];
    readonly Comparison<(PrimitiveMesh Mesh, OurMaterial Material, bool Mirrored)> byQueueThenNearest;
    Matrix4x4[] buffer = new Matrix4x4[256];
    RenderTexture2D target;
    RenderTexture2D capture;
    int pictureWidth;
    int pictureHeight;
    bool drawnToWindow;
    float dynamicScale = 1f;
    bool multisampling;
    int drawCalls;
    int instances;
    int particles;
    int cameraCount;
    int culled;

    public DesktopRenderer(DesktopWindow window)
    {
        this.window = window;
        scene = new SceneShader();
        meshes = new MeshLibrary();
        sky = new SkyPass();
        post = new PostPass();
        byQueueThenNearest = (a, b) => a.Material.RenderQueue != b.Material.RenderQueue
            ? a.Material.RenderQueue.CompareTo(b.Material.RenderQueue)
            : opaque[a].Nearest.CompareTo(opaque[b].Nearest);
    }

    public FrameStats LastFrame { get; private set; }

    /// <summary>For benchmarks: false skips the shadow map on every level, so its cost can be told apart.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>For benchmarks: true skips drawing altogether, so a scene can be played forward quickly.</summary>
    public bool Idle { get; set; }

    TextureFilter? targetFilter;
    bool targetHasDepth;

    /// <summary>The faces to cull while drawing raylib's meshes in our left-handed world.</summary>
    static void CullOutsideOfMirroredMeshes() => Rlgl.SetCullFace(CullFront);

    public void RenderScene(Engine engine)
    {
        if (Idle)
        {
            return;
        }

        var world = engine.RenderWorld;
        var level = QualityTable.Levels[world.QualityLevel];
        int gameWidth = Math.Max(1, window.Width);
        int gameHeight = Math.Max(1, window.Height);
        world.CamerasInDrawOrder(cameras);
        var effects = PostEffectsOfCameras();
        // The player's half resolution and the dynamic scale both shrink the off-screen picture.
        dynamicScale = world.DynamicResolution.Scale * world.PictureScale;
        bool sameSize = gameWidth == DesktopWindow.WindowWidth && gameHeight == DesktopWindow.WindowHeight;
        drawnToWindow = effects is null && level.RenderScale * dynamicScale >= 1f && level.AntiAliasing > 0 && window.Multisampled && sameSize;
        drawCalls = 0;
        instances = 0;
        particles = 0;
        culled = 0;
        cameraCount = cameras.Count;

        Raylib.BeginDrawing();
        shadows.Render(world, level, MainCameraOf(cameras), meshes, CastShadows);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (drawnToWindow)
        {
            pictureWidth = DesktopWindow.WindowWidth;
            pictureHeight = DesktopWindow.WindowHeight;
        }
        else
        {
            (pictureWidth, pictureHeight) = ScaledPicture(level);
            PreparePicture(level);
            FilterPicture(level);
            BeginPicture();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        DrawCameras(engine, world);

        if (!drawnToWindow)
        {
            EndPicture();
            CopyPicture(effects, DesktopWindow.WindowWidth, DesktopWindow.WindowHeight);
        }

        TakeScreenshots(world, includeUi: false);
        DrawUi(canvases: true, engine);
        LastFrame = new FrameStats(cameraCount, drawCalls, instances, culled, particles, drawnToWindow, pictureWidth, pictureHeight, !drawnToWindow && multisampling, shadows.Active ? shadows.Casters : 0);
    }

    public void Present(Engine engine)
    {
        if (Idle)
        {
            return;
        }

        DrawUi(canvases: false, engine);
        TakeScreenshots(engine.RenderWorld, includeUi: true);
        WaitForDrawing(engine.FrameTimer);
        Raylib.EndDrawing();
    }

    /// <summary>The interface painter works in window pixels and scales the game's layout itself.</summary>
    static void DrawUi(bool canvases, Engine engine)
    {
        try
        {
            if (canvases)
            {
                UiPainter.DrawCanvases(engine, DesktopWindow.WindowWidth, DesktopWindow.WindowHeight);
            }
            else
            {
                UiPainter.DrawImmediate(engine, DesktopWindow.WindowWidth, DesktopWindow.WindowHeight);
            }
        }
        catch (Exception ex)
        {
            Tidewire.Platform.Hosting.Log.Exception(ex);
        }

        Rlgl.DrawRenderBatchActive();
    }

    static void TakeScreenshots(RenderWorld world, bool includeUi)
    {
        int n = world.Screenshots.Count;
        for (int i = 0; i < n; i++)
        {
            var request = world.Screenshots.Dequeue();
            if (request.IncludeUi == includeUi)
            {
                ScreenshotWriter.Write(request.Path);
            }
            else
            {
                world.Screenshots.Enqueue(request);
            }
        }
    }

    void DrawCameras(Engine engine, RenderWorld world)
    {
        foreach (var camera in cameras)
        {
            try
            {
                DrawCamera(engine, world, camera);
            }
            catch (Exception ex)
            {
                // One bad camera or material must not end the game: log it and go on with the frame.
                Tidewire.Platform.Hosting.Log.Exception(ex, camera);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.SetCullFace(CullBack);
                Rlgl.EnableDepthMask();
                Rlgl.DisableDepthTest();
                Restore2D(pictureWidth, pictureHeight);
            }
        }
    }

    /// <summary>Draws the scene (and the interface) as they are now into a picture of the window's size and writes it.</summary>
    public void CaptureNow(Engine engine, ScreenshotRequest request)
    {
        Rlgl.DrawRenderBatchActive();
        var world = engine.RenderWorld;
        var level = QualityTable.Levels[world.QualityLevel];
        int width = Math.Max(1, DesktopWindow.WindowWidth);
        int height = Math.Max(1, DesktopWindow.WindowHeight);
        world.CamerasInDrawOrder(cameras);
        var effects = PostEffectsOfCameras();

        // Both ways of capturing draw the scene anew, so both need this moment's shadow map.
        shadows.Render(world, level, MainCameraOf(cameras), meshes, CastShadows);
        if (TryCaptureInWindow(engine, request, level, effects))
        {
            return;
        }

        if (TryCaptureThroughWindow(engine, request, level, effects))
        {
            return;
        }

        bool savedDirect = drawnToWindow;
        int savedWidth = pictureWidth;
        int savedHeight = pictureHeight;
        (pictureWidth, pictureHeight) = ScaledPicture(level);
        PreparePicture(level);
        if (capture.Id == 0 || capture.Texture.Width != width || capture.Texture.Height != height)
        {
            if (capture.Id != 0)
            {
                Raylib.UnloadRenderTexture(capture);
            }

            capture = Raylib.LoadRenderTexture(width, height);
        }

        BeginPicture();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        DrawCameras(engine, world);
        EndPicture();

        Raylib.BeginTextureMode(capture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        CopyPicture(effects, width, height);

        if (request.IncludeUi)
        {
            // Canvases as they are now, and the immediate-mode controls of the last OnGUI.
            DrawUi(canvases: true, engine);
            DrawUi(canvases: false, engine);
        }

        Raylib.EndTextureMode();
        ScreenshotWriter.Write(capture.Texture, request.Path);
        drawnToWindow = savedDirect;
        pictureWidth = savedWidth;
        pictureHeight = savedHeight;
    }

    /// <summary>The camera whose view the shadow map covers: the main camera, else the first one drawn.</summary>
    static Camera? MainCameraOf(List<Camera> drawn) => Camera.Main is { } main && drawn.Contains(main) ? main : drawn.Count > 0 ? drawn[0] : null;

    /// <summary>The post stack of the last camera drawn that has one switched on.</summary>
    PostProcessing? PostEffectsOfCameras()
    {
        PostProcessing? effects = null;
        foreach (var c in cameras)
        {
            effects = PostProcessing.On(c) ?? effects;
        }

        return effects;
    }

    /// <summary>The off-screen picture's size: the game's size at the level's render scale.</summary>
    (int Width, int Height) ScaledPicture(QualityLevel level) => (
        Math.Max(1, (int)MathF.Round(Math.Max(1, window.Width) * level.RenderScale * dynamicScale)),
        Math.Max(1, (int)MathF.Round(Math.Max(1, window.Height) * level.RenderScale * dynamicScale)));

    /// <summary>Stretches the off-screen picture over a target of this size, through the post effects when there are any.</summary>
    void CopyPicture(PostProcessing? effects, int width, int height)
    {
        if (effects is not null)
        {
            post.Begin(effects, pictureWidth, pictureHeight);
        }

        var source = new Rectangle(0, 0, pictureWidth, -pictureHeight);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (effects is not null)
        {
            PostPass.End();
        }
    }

    /// <summary>
    /// Makes the off-screen picture of this frame's size: multisampled when the level asks for anti-aliasing
    /// and the driver can, and then the plain picture it resolves into needs no depth of its own.
    /// </summary>
    void PreparePicture(QualityLevel level)
    {
        multisampling = level.AntiAliasing > 0 && multisampled.Ensure(pictureWidth, pictureHeight, level.AntiAliasing);
        EnsureTarget(pictureWidth, pictureHeight, withDepth: !multisampling);
    }

    /// <summary>Starts drawing the off-screen picture made by <see cref="PreparePicture"/>.</summary>
    void BeginPicture()
    {
        if (multisampling)
        {
            multisampled.Begin();
        }
        else
        {
            Raylib.BeginTextureMode(target);
        }
    }

    /// <summary>Ends the off-screen picture; the samples are resolved into the picture the post pass reads.</summary>
    void EndPicture()
    {
        if (multisampling)
        {
            multisampled.End(target);
        }
        else
        {
            Raylib.EndTextureMode();
        }
    }

    void EnsureTarget(int width, int height, bool withDepth)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height && targetHasDepth == withDepth)
        {
            return;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = withDepth ? Raylib.LoadRenderTexture(width, height) : ColourOnlyPicture.Load(width, height);
        targetHasDepth = withDepth;
        targetFilter = null;
    }

    /// <summary>
    /// A picture at half size or less is stretched by repeating its pixels: on a software renderer
    /// filtering it costs a quarter of the lowest level's frame, and at an exact double it only blurs.
    /// </summary>
    void FilterPicture(QualityLevel level)
    {
        var filter = level.RenderScale <= 0.5f ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != targetFilter)
        {
            Raylib.SetTextureFilter(target.Texture, filter);
            targetFilter = filter;
        }
    }

    void DrawCamera(Engine engine, RenderWorld world, Camera camera)
    {
        var settings = world.Settings;
        Rlgl.DrawRenderBatchActive();
        switch (camera.ClearFlags)
        {
            case CameraClearMode.Skybox:
                Raylib.ClearBackground(ToRaylib(settings.SkyHorizonColor.WithAlpha(1f)));
                sky.Draw(camera, settings, pictureWidth, pictureHeight);
                break;
            case CameraClearMode.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClearMode.Depth:
                GlNative.ClearDepth();
                break;
            case CameraClearMode.Nothing:
                break;
        }

        // The batch holds 2D work made under the screen projection: draw it before switching.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibMatrix.From(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        CullOutsideOfMirroredMeshes();

        // Colour blends by alpha; the picture's own alpha stays opaque, so copying it to the window blends nothing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        var eye = camera.Transform.Position;
        scene.SetFrame(settings, Light.Main, eye);
        shadows.Bind(scene.Shader, scene.Shadows);
        Collect(world, camera, eye);
        foreach (var key in opaqueOrder)
        {
            scene.SetMaterial(key.Material, textures);
            Cull(key.Mirrored);
            DrawInstanced(key.Mesh, opaque[key].Worlds);
        }

        Cull(mirrored: false);

        DrawParticles(engine, camera);

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var t in transparent)
            {
                scene.SetMaterial(t.Material, textures);
                single[0] = t.World;
                Cull(t.World.GetDeterminant() < 0f);
                DrawInstanced(t.Mesh, single);
            }

            Cull(mirrored: false);

            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Restore2D(pictureWidth, pictureHeight);
    }

    /// <summary>A negative scale mirrors a mesh and turns its winding once more.</summary>
    static void Cull(bool mirrored)
    {
        Rlgl.DrawRenderBatchActive();
        if (mirrored)
        {
            Rlgl.SetCullFace(CullBack);
        }
        else
        {
            CullOutsideOfMirroredMeshes();
        }
    }

    static void Restore2D(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void Collect(RenderWorld world, Camera camera, Vector3 eye)
    {
        foreach (var g in opaque.Values)
        {
            g.Clear();
        }

        opaqueOrder.Clear();
        transparent.Clear();
        int mask = camera.CullingMask;
        var frustum = new Frustum(camera.ViewProjectionMatrix);

        // Index loops over the engine's read-only lists: a foreach through the interface would allocate every frame.
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0)
            {
                continue;
            }

            var material = r.SharedMaterial ?? fallback;
            var m = r.Transform.LocalToWorldMatrix;
            if (!frustum.MaySee(m, MeshLibrary.Radius(r.Mesh)))
            {
                culled++;
                continue;
            }
            if (material.IsTransparent)
            {
                transparent.Add((Vector3.DistanceSquared(m.Translation, eye), r.Mesh, material, m));
                continue;
            }

            var key = (r.Mesh, material, m.GetDeterminant() < 0f);
            if (!opaque.TryGetValue(key, out var group))
            {
                group = new InstanceGroup();
                opaque[key] = group;
            }

            if (group.Count == 0)
            {
                opaqueOrder.Add(key);
            }

            group.Add(m, Vector3.DistanceSquared(m.Translation, eye));
        }

        // Near to far inside each group, so hidden surfaces fail the depth test before they are shaded.
        foreach (var key in opaqueOrder)
        {
            opaque[key].SortNearFirst();
        }

        // Forget groups of materials no longer drawn, so the table does not keep them alive.
        if (opaque.Count > opaqueOrder.Count * 2 + 16)
        {
            foreach (var k in opaque.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
            {
                opaque.Remove(k);
            }
        }

        opaqueOrder.Sort(byQueueThenNearest);
    }

    unsafe void DrawInstanced(PrimitiveMesh mesh, ReadOnlySpan<Matrix4x4> worlds)
    {
        int n = worlds.Length;
        if (n == 0)
        {
            return;
        }

        if (buffer.Length < n)
        {
            buffer = new Matrix4x4[Math.Max(n, buffer.Length * 2)];
        }

        foreach (var part in meshes.Parts(mesh))
        {
            for (int i = 0; i < n; i++)
            {
                buffer[i] = RaylibMatrix.From(part.HasOffset ? part.Offset * worlds[i] : worlds[i]);
            }

            fixed (Matrix4x4* p = buffer)
            {
                Raylib.DrawMeshInstanced(part.Mesh, scene.Material, p, n);
            }

            drawCalls++;
        }

        instances += n;
    }

    /// <summary>
    /// Particles as camera-facing quads in one batch, each showing the soft round spark
    /// tinted by its colour: after opaque geometry, depth-tested so solids hide them,
    /// but not writing depth so overlapping sparks all show. Alpha-blended rather than
    /// added, so they keep their colour over the pale sky as well as the dark one. Not fogged.
    /// </summary>
    void DrawParticles(Engine engine, Camera camera)
    {
        var effects = engine.Animation.ParticleEffects;
        if (effects.Count == 0)
        {
            return;
        }

        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(spark.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (ref readonly var p in effect.Particles)
            {
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                Rlgl.Color4f(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
                particles++;
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        CullOutsideOfMirroredMeshes();
    }

    static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    static Raylib_cs.Color ToRaylib(OurColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }

        if (capture.Id != 0)
        {
            Raylib.UnloadRenderTexture(capture);
            capture = default;
        }

        multisampled.Dispose();
        shadows.Dispose();
        post.Dispose();
        spark.Dispose();
        sky.Dispose();
        meshes.Dispose();
        textures.Dispose();
        scene.Dispose();
    }

    /// <summary>The world matrices of one mesh and material, with their distances for sorting.</summary>
    sealed class InstanceGroup
    {
        readonly List<Matrix4x4> worlds = [];
        readonly List<float> distances = [];

        public int Count => worlds.Count;

        public ReadOnlySpan<Matrix4x4> Worlds => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(worlds);

        public float Nearest { get; private set; } = float.MaxValue;

        public void Add(Matrix4x4 world, float distance)
        {
            worlds.Add(world);
            distances.Add(distance);
            Nearest = MathF.Min(Nearest, distance);
        }

        public void Clear()
        {
            worlds.Clear();
            distances.Clear();
            Nearest = float.MaxValue;
        }

        public void SortNearFirst() =>
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(distances).Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(worlds));
    }
}
