using Tidewire.Platform.Animation;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Demo;

/// <summary>
/// The scene that shows what the renderer does (content/scenes/demo.scene.json):
/// a sky, a fogged field of lit boxes in a few shared materials, the other
/// built-in shapes, a see-through sphere, particles, an interface panel, and a
/// camera with post effects at the levels that use them.
/// </summary>
public sealed class DemoScene
{
    /// <summary>The probe's colour (content/materials/demo/probe.material.json).</summary>
    public static readonly Color Cream = new(0.90f, 0.88f, 0.80f);

    DemoScene()
    {
    }

    public Camera Camera { get; private init; } = null!;

    public Light Sun { get; private init; } = null!;

    /// <summary>A box near the camera, for checking its lit and shaded faces.</summary>
    public MeshRenderer Probe { get; private init; } = null!;

    /// <summary>A red box left of centre and a blue one right of it.</summary>
    public MeshRenderer LeftMarker { get; private init; } = null!;

    public MeshRenderer RightMarker { get; private init; } = null!;

    public List<MeshRenderer> Field { get; } = [];

    public ParticleEffect Sparks { get; private init; } = null!;

    public DemoPanel Ui { get; private init; } = null!;

    /// <summary>The demo's scene file under the content folder.</summary>
    public const string ScenePath = "scenes/demo.scene.json";

    /// <summary>Loads the demo scene file into <paramref name="engine"/> and finds its parts.</summary>
    public static DemoScene Load(Engine engine, string? file = null)
    {
        engine.MakeCurrent();
        var scenes = engine.Scenes;
        var op = scenes.LoadSceneFromFile(file ?? Path.Combine(scenes.Assets.ContentRoot, ScenePath));
        scenes.SwitchNow();
        if (op.Error is not null)
        {
            throw op.Error;
        }

        static T Find<T>(string name)
            where T : class => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidDataException($"the demo scene has no '{name}' with a {typeof(T).Name}");

        var demo = new DemoScene
        {
            Camera = Find<Camera>(Camera.MainCameraName),
            Sun = Find<Light>("Directional Light"),
            Probe = Find<MeshRenderer>("Probe"),
            LeftMarker = Find<MeshRenderer>("Left"),
            RightMarker = Find<MeshRenderer>("Right"),
            Sparks = Find<ParticleEffect>("Sparks"),
            Ui = Find<DemoInterface>("Interface").Panel!,
        };
        demo.Field.AddRange(Find<DemoField>("Field").Boxes);
        return demo;
    }
}

/// <summary>Post effects on at the quality levels that have them (VeryHigh and UltraPlus).</summary>
public sealed class DemoPostSwitch : Behaviour
{
    public override void Update()
    {
        if (GetComponent<PostProcessing>() is { } p)
        {
            int level = QualitySettings.GetQualityLevel();
            p.Enabled = level is 4 or 6;
        }
    }
}
