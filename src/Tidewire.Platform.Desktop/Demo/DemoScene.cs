/*
 * Builds a fixed test picture through the engine's static settings and new game objects, so an
 * engine has to be running before Build is called. Build sets fog, light and sky first, then
 * creates the camera, sun, ground, box field, markers, shapes, sparks and panel, passing each mesh
 * through Primitive. What callers may want to inspect or change afterwards is kept on the returned
 * DemoScene. Positions, colours and the particle seed are constants, so only the box count varies
 * between builds. DemoPostSwitch sits on the camera object beside PostProcessing and keeps
 * matching it to the current quality level.
 */
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Desktop.Demo;

/// <summary>
/// A scene that shows what the renderer does: a sky, a fogged field of lit
/// boxes in a few shared materials, the other built-in shapes, a see-through
/// sphere, particles, and a camera with post effects at the levels that use them.
/// </summary>
public sealed class DemoScene
{
    public static readonly Color SkyTop = new(0.20f, 0.40f, 0.85f);
    public static readonly Color Horizon = new(0.82f, 0.86f, 0.94f);
    public static readonly Color Ground = new(0.30f, 0.32f, 0.36f);
    public static readonly Color Orange = new(0.95f, 0.50f, 0.15f);
    public static readonly Color Teal = new(0.15f, 0.65f, 0.70f);
    public static readonly Color Cream = new(0.90f, 0.88f, 0.80f);

    /// <summary>
    /// Private, so an instance comes only from Build, which fills the null! properties before
    /// handing it out.
    /// </summary>
    DemoScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public Light Sun { get; private set; } = null!;

    /// <summary>A box near the camera, for checking its lit and shaded faces.</summary>
    public MeshRenderer Probe { get; private set; } = null!;

    /// <summary>A red box left of centre and a blue one right of it.</summary>
    public MeshRenderer LeftMarker { get; private set; } = null!;

    public MeshRenderer RightMarker { get; private set; } = null!;

    /// <summary>
    /// In creation order, so index i is the object named "Box i"; empty when Build is given zero
    /// boxes.
    /// </summary>
    public List<MeshRenderer> Field { get; } = [];

    public ParticleEffect Sparks { get; private set; } = null!;

    public DemoPanel Ui { get; private set; } = null!;

    /// <summary>Builds the scene in the running engine; <paramref name="boxes"/> boxes make the field.</summary>
    public static DemoScene Build(int boxes = 2000)
    {
        var demo = new DemoScene();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.018f;
        // The fog shares its colour with the sky's horizon, so distant boxes fade into the sky
        // instead of standing out against it; change the two together.
        RenderSettings.FogColor = Horizon;
        RenderSettings.AmbientLight = new Color(0.30f, 0.32f, 0.38f);
        RenderSettings.SkyTopColor = SkyTop;
        RenderSettings.SkyHorizonColor = Horizon;
        RenderSettings.SkyBottomColor = Ground;

        var camGo = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 7, -14);
        camGo.Transform.EulerAngles = new Vector3(20, 0, 0);
        demo.Camera = camGo.AddComponent<Camera>();
        demo.Camera.FieldOfView = 60;
        demo.Camera.ClearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<PostProcessing>();
        camGo.AddComponent<DemoPostSwitch>();

        var sunGo = new GameObject("Directional Light");
        // Turned off the box axes on both angles, so the top, front and side of an unrotated box
        // such as Probe are lit at different angles and can be told apart.
        sunGo.Transform.EulerAngles = new Vector3(50, 30, 0);
        demo.Sun = sunGo.AddComponent<Light>();
        demo.Sun.Color = new Color(1f, 0.96f, 0.88f);
        demo.Sun.Intensity = 1f;

        var ground = new Material { Name = "Ground", Color = Ground };
        Primitive("Ground", PrimitiveMesh.Plane, ground, new Vector3(0, 0, 40), new Vector3(12, 1, 12));

        // Three material objects serve the whole field, however many boxes it has, so boxes can be
        // drawn in groups of equal mesh and material.
        Material[] field =
        [
            new() { Name = "Orange", Color = Orange },
            new() { Name = "Teal", Color = Teal },
            new() { Name = "Cream", Color = Cream },
        ];
        int columns = 40;
        for (int i = 0; i < boxes; i++)
        {
            int col = i % columns;
            int row = i / columns;
            // The remainder runs from 0 to 8, giving heights from 0.5 to 3.3 that look irregular
            // but repeat on every build. Box 83 is column 3, row 2: (21 + 26) % 9 = 2, so it is
            // 1.2 high.
            float height = 0.5f + (((col * 7) + (row * 13)) % 9 * 0.35f);
            // Half the height as y stands each box on the ground at y = 0. Columns straddle x = 0
            // and rows run away from the camera: box 83 lands at x = -37.4, z = 8.4.
            var pos = new Vector3((col - (columns / 2)) * 2.2f, height / 2f, 4f + (row * 2.2f));
            var r = Primitive($"Box {i}", PrimitiveMesh.Cube, field[(col + row) % 3], pos, new Vector3(1f, height, 1f));
            r.Transform.EulerAngles = new Vector3(0, (i * 17) % 90, 0);
            demo.Field.Add(r);
        }

        // Has a material of its own although the colour equals the field's Cream, so a change to
        // it leaves the field boxes alone.
        var probeMaterial = new Material { Name = "Probe", Color = Cream };
        demo.Probe = Primitive("Probe", PrimitiveMesh.Cube, probeMaterial, new Vector3(0, 1.5f, -4), new Vector3(3, 3, 3));
        demo.LeftMarker = Primitive("Left", PrimitiveMesh.Cube, new Material { Name = "Red", Color = new Color(0.9f, 0.1f, 0.1f) }, new Vector3(-6, 1, -4), Vector3.One * 2);
        demo.RightMarker = Primitive("Right", PrimitiveMesh.Cube, new Material { Name = "Blue", Color = new Color(0.1f, 0.2f, 0.9f) }, new Vector3(6, 1, -4), Vector3.One * 2);

        var shapes = new Material { Name = "Shapes", Color = Teal };
        Primitive("Sphere", PrimitiveMesh.Sphere, shapes, new Vector3(-3.5f, 1, 1), Vector3.One * 2);
        Primitive("Cylinder", PrimitiveMesh.Cylinder, shapes, new Vector3(3.5f, 1, 1), Vector3.One);
        Primitive("Capsule", PrimitiveMesh.Capsule, shapes, new Vector3(8.5f, 1, 1), Vector3.One);
        Primitive("Quad", PrimitiveMesh.Quad, new Material(Material.UnlitShader) { Name = "Sign", Color = Orange }, new Vector3(-8.5f, 2, 1), Vector3.One * 2.5f);
        // The only mesh colour here given an alpha, 0.45; it stands in front of the field so that
        // boxes show through it.
        Primitive("Glass", PrimitiveMesh.Sphere, new Material { Name = "Glass", Color = new Color(0.6f, 0.9f, 1f, 0.45f) }, new Vector3(0, 1.5f, 3), Vector3.One * 2.5f);

        var sparksGo = new GameObject("Sparks");
        sparksGo.Transform.Position = new Vector3(-3.5f, 2.2f, 1);
        // The camera's positive x angle tilts it down, so -90 points this object's forward axis
        // straight up.
        sparksGo.Transform.EulerAngles = new Vector3(-90, 0, 0);
        demo.Sparks = sparksGo.AddComponent<ParticleEffect>();
        demo.Sparks.StartColor = new Color(1f, 0.85f, 0.3f);
        demo.Sparks.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        demo.Sparks.StartSize = 0.25f;
        demo.Sparks.StartSpeed = 3f;
        demo.Sparks.StartLifetime = 1.5f;
        demo.Sparks.GravityModifier = 0.4f;
        // At 60 a second, each living 1.5 seconds, about 90 sparks are alive once the effect has
        // run that long.
        demo.Sparks.RateOverTime = 60f;
        demo.Sparks.Seed = 7;
        demo.Ui = DemoPanel.Build();
        return demo;
    }

    static MeshRenderer Primitive(string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}

/// <summary>Post effects on at the quality levels that have them (VeryHigh and UltraPlus).</summary>
public sealed class DemoPostSwitch : Behaviour
{
    public override void Update()
    {
        // Looked up and set on each update, so a quality change made while running is picked up;
        // without a PostProcessing beside it, nothing happens.
        if (GetComponent<PostProcessing>() is { } p)
        {
            int level = QualitySettings.GetQualityLevel();
            // These are level numbers written out by hand, so they must follow if the quality
            // levels are reordered. Level 5 turns the effects off, though it lies between two that
            // have them.
            p.Enabled = level is 4 or 6;
        }
    }
}
