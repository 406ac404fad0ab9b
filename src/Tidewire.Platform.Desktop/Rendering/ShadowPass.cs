using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Rendering;
using OurMaterial = Tidewire.Platform.Rendering.Material;

namespace Tidewire.Platform.Desktop.Rendering;

/// <summary>
/// The main light's shadow map: once a frame, before the scene is drawn, every opaque mesh the
/// light sees is drawn depth-only from the light into a square depth texture, with an
/// orthographic view that holds the part of the camera's view nearer than
/// <see cref="ShadowDistance"/>. The scene shader then tests each lit point against it
/// (<see cref="Bind"/>). The map's size and the filter's radius come from the quality level;
/// levels without shadows skip all of it.
/// </summary>
sealed class ShadowPass : IDisposable
{
    /// <summary>How far from the camera shadows fall: the line, its walls and the scenery round it.</summary>
    public const float ShadowDistance = 60f;

    /// <summary>Texture unit of the map: above raylib's material maps and the spectrum texture.</summary>
    const int Unit = 13;

    /// <summary>Filter taps are spaced like texels of a map this size, so softness reads the same in the world on every map.</summary>
    const int TapSpacingOf = 1024;

    readonly Shader depthShader;
    readonly Raylib_cs.Material depthMaterial;
    readonly List<Matrix4x4>[] casters;
    readonly Matrix4x4[] buffer = new Matrix4x4[4096];
    uint framebuffer;
    uint depthTexture;
    int size;
    int kernel;
    float radius;

    public unsafe ShadowPass()
    {
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (depthShader.Id == 0 || depthShader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the shadow depth shader did not compile (see the log above)");
        }

        depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthShader, "instanceTransform");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        casters = new List<Matrix4x4>[Enum.GetValues<PrimitiveMesh>().Length];
        for (int i = 0; i < casters.Length; i++)
        {
            casters[i] = [];
        }
    }

    /// <summary>True when this frame has a map for the scene shader to test against.</summary>
    public bool Active { get; private set; }

    /// <summary>World to the light's clip space, as the map was drawn.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Meshes drawn into the map this frame, and the draw calls that took.</summary>
    public int Casters { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws the map for <paramref name="camera"/>'s view, or switches shadows off for the frame when the
    /// level has none, there is no sun or camera, or the driver cannot make a depth target. Call it while
    /// no picture is being drawn: it leaves the window's framebuffer bound.
    /// </summary>
    public void Render(RenderWorld world, QualityLevel level, Camera? camera, MeshLibrary meshes, bool allowed = true)
    {
        Active = false;
        Casters = 0;
        DrawCalls = 0;
        var sun = Light.Main;
        if (!allowed || !level.Shadows || camera is null || sun is null || !Ensure(level.ShadowMapSize))
        {
            return;
        }

        kernel = Math.Max(0, level.ShadowSoftness);
        LightViewProjection = Fit(camera, sun.Transform.Rotation, size, out radius);
        Collect(world, new Frustum(LightViewProjection));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlNative.ClearDepth();

        // Only the faces turned away from the light go into the map (our meshes show their outsides
        // clockwise, so culling GL's back faces keeps their insides): a lit face then always lies in
        // front of what the map holds and cannot shadow itself, at any slant.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(RaylibMatrix.From(LightViewProjection));
        for (int m = 0; m < casters.Length; m++)
        {
            Draw((PrimitiveMesh)m, meshes);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();

        // Back to the window's viewport and 2D projection, as the frame began.
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Active = true;
    }

    /// <summary>Gives the scene shader this frame's map, or tells it there is none.</summary>
    public void Bind(Shader scene, ShadowUniforms at)
    {
        Raylib.SetShaderValue(scene, at.On, Active ? 1 : 0, ShaderUniformDataType.Int);
        if (!Active)
        {
            return;
        }

        Rlgl.ActiveTextureSlot(Unit);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
        float texel = 2f * radius / size;
        Raylib.SetShaderValue(scene, at.Map, Unit, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(scene, at.LightViewProjection, RaylibMatrix.From(LightViewProjection));
        Raylib.SetShaderValue(scene, at.Kernel, kernel, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(scene, at.Step, 1f / TapSpacingOf, ShaderUniformDataType.Float);
        // Pushed out past the filter's reach, so the taps of a slanted surface do not read the surface itself.
        float tapTexels = (float)size / TapSpacingOf;
        Raylib.SetShaderValue(scene, at.NormalOffset, texel * (1.5f + (kernel * tapTexels)), ShaderUniformDataType.Float);

        // Depth in the map runs over 4 radii (see Fit): a bias of a few hundredths of a unit, and on a
        // slant the depth change across the filter's reach.
        float depthRange = 4f * radius;
        Raylib.SetShaderValue(scene, at.Bias, 0.03f / depthRange, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(scene, at.SlopeBias, texel * (1f + (kernel * tapTexels)) / depthRange, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The light's view and orthographic projection around a sphere holding the camera's view out to
    /// <see cref="ShadowDistance"/>. The sphere's size does not change as the camera turns, and its
    /// centre moves in whole texels of the map, so shadow edges stay still while the camera moves.
    /// </summary>
    public static Matrix4x4 Fit(Camera camera, Quaternion sunRotation, int mapSize, out float sphereRadius)
    {
        var (centre, r) = ViewSphere(camera, ShadowDistance);

        // Rounded up to whole units, so small changes of the view do not resize the map.
        r = MathF.Ceiling(r);
        sphereRadius = r;
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(sunRotation));
        var c = Vector3.Transform(centre, toLight);
        float texel = 2f * r / mapSize;
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        centre = Vector3.Transform(c, Matrix4x4.CreateFromQuaternion(sunRotation));

        // The light's eye stands two radii back, so casters up to a radius outside the sphere still cast.
        var forward = Vector3.Transform(Vector3.UnitZ, sunRotation);
        var eye = centre - (forward * 2f * r);
        var lightWorld = Matrix4x4.CreateFromQuaternion(sunRotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(lightWorld, out var view);
        return view * Camera.OrthographicMatrix(r, 1f, 0f, 4f * r);
    }

    /// <summary>A sphere round the part of the camera's view nearer than <paramref name="distance"/>.</summary>
    static (Vector3 Centre, float Radius) ViewSphere(Camera camera, float distance)
    {
        if (!Matrix4x4.Invert(camera.ViewProjectionMatrix, out var inverse))
        {
            return (camera.Transform.Position, distance);
        }

        Span<Vector3> corners = stackalloc Vector3[8];
        int n = 0;
        for (int y = -1; y <= 1; y += 2)
        {
            for (int x = -1; x <= 1; x += 2)
            {
                var near = Unproject(inverse, new Vector3(x, y, -1f));
                var far = Unproject(inverse, new Vector3(x, y, 1f));
                var ray = far - near;
                float length = ray.Length();
                corners[n++] = near;
                corners[n++] = length > distance ? near + (ray / length * distance) : far;
            }
        }

        var centre = Vector3.Zero;
        foreach (var p in corners)
        {
            centre += p / 8f;
        }

        float r = 0f;
        foreach (var p in corners)
        {
            r = MathF.Max(r, Vector3.Distance(p, centre));
        }

        return (centre, r);
    }

    static Vector3 Unproject(in Matrix4x4 inverse, Vector3 ndc)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>Opaque, lit meshes in the light's view: the ones that cast.</summary>
    void Collect(RenderWorld world, Frustum frustum)
    {
        foreach (var list in casters)
        {
            list.Clear();
        }

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial;
            if (!r.Enabled || (material is not null && (material.IsTransparent || material.Shader == OurMaterial.SkyShader)))
            {
                continue;
            }

            var m = r.Transform.LocalToWorldMatrix;
            if (frustum.MaySee(m, MeshLibrary.Radius(r.Mesh)))
            {
                casters[(int)r.Mesh].Add(m);
            }
        }
    }

    unsafe void Draw(PrimitiveMesh mesh, MeshLibrary meshes)
    {
        var worlds = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(casters[(int)mesh]);
        Casters += worlds.Length;
        foreach (var part in meshes.Parts(mesh))
        {
            for (int start = 0; start < worlds.Length; start += buffer.Length)
            {
                int n = Math.Min(buffer.Length, worlds.Length - start);
                for (int i = 0; i < n; i++)
                {
                    var w = worlds[start + i];
                    buffer[i] = RaylibMatrix.From(part.HasOffset ? part.Offset * w : w);
                }

                fixed (Matrix4x4* p = buffer)
                {
                    Raylib.DrawMeshInstanced(part.Mesh, depthMaterial, p, n);
                }

                DrawCalls++;
            }
        }
    }

    /// <summary>Makes (or remakes, at a new size) the depth target; false when the driver refuses it.</summary>
    bool Ensure(int mapSize)
    {
        if (framebuffer != 0 && size == mapSize)
        {
            return true;
        }

        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return false;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = Rlgl.LoadTextureDepth(mapSize, mapSize, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            return false;
        }

        size = mapSize;
        return true;
    }

    void Release()
    {
        if (framebuffer != 0)
        {
            // Unloading the framebuffer frees its depth texture too.
            Rlgl.UnloadFramebuffer(framebuffer);
        }

        framebuffer = 0;
        depthTexture = 0;
        size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(depthShader);
    }
}

/// <summary>Where the scene shader takes the shadow map's settings.</summary>
readonly record struct ShadowUniforms(int On, int Map, int LightViewProjection, int Kernel, int Step, int NormalOffset, int Bias, int SlopeBias)
{
    public static ShadowUniforms Of(Shader shader) => new(
        Raylib.GetShaderLocation(shader, "shadowOn"),
        Raylib.GetShaderLocation(shader, "shadowMap"),
        Raylib.GetShaderLocation(shader, "lightViewProjection"),
        Raylib.GetShaderLocation(shader, "shadowKernel"),
        Raylib.GetShaderLocation(shader, "shadowStep"),
        Raylib.GetShaderLocation(shader, "shadowNormalOffset"),
        Raylib.GetShaderLocation(shader, "shadowBias"),
        Raylib.GetShaderLocation(shader, "shadowSlopeBias"));
}
