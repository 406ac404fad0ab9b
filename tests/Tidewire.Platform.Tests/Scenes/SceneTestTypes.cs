using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Scenes;

public enum ProbeMode
{
    Slow,
    Fast,
}

[Flags]
public enum ProbeParts
{
    None = 0,
    Head = 1,
    Tail = 2,
}

public struct ProbeRange
{
    public float Min;
    public float Max;
}

public sealed class ProbeTuning
{
    public int Level;
    public string Label = "default";
}

/// <summary>A behaviour with one field of every kind a scene file can set.</summary>
public sealed class SceneProbe : Behaviour
{
    public int Count;
    public float Speed;
    public double Precise;
    public long Big;
    public byte Small;
    public bool Flag;
    public string Text = "";
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q = Quaternion.Identity;
    public Color Tint;
    public ProbeMode Mode;
    public ProbeParts Parts;
    public float[] Numbers = [];
    public List<string> Names = [];
    public List<Vector3> Points = [];
    public ProbeRange Range;
    public ProbeRange Preset = new() { Min = 5, Max = 6 };
    public ProbeTuning Tuning = new();
    public float? Maybe;
    public Queue<int> Waiting = new();
    [SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Written by name through reflection, like a scene value; a read-only field is never set from a scene.")]
    [SerializeField]
    float hidden = 0;

    public float Prop { get; set; }

    public GameObject? Target;
    public SceneProbe? Peer;
    public SceneBox? Box;
    public Transform? Anchor;
    public List<GameObject> Targets = [];
    public SceneProbe[] Peers = [];
    public GameObject? Template;
    public TextAsset? Table;
    public UiEvent OnClick = new();
    public UiEvent<float> OnValue = new();

    public int Hits;
    public float LastValue;
    public List<string> Calls = [];

    public float Hidden => hidden;

    public float PeerSpeedAtAwake { get; private set; } = -1;

    [ThreadStatic]
    static List<string>? awakeLog;

    /// <summary>Names of the probes woken on this thread, in order (tests run one engine per thread).</summary>
    public static List<string> AwakeLog => awakeLog ??= [];

    public override void Awake()
    {
        AwakeLog.Add(Name);
        PeerSpeedAtAwake = Peer?.Speed ?? -1;
    }

    public void Hit(int n) => Hits += n;

    public void Hit() => Hits++;

    public void Say(string word, float x) => Calls.Add($"{word}:{x}");

    public void TakeValue(float v) => LastValue = v;
}

/// <summary>A plain component like a box collider.</summary>
public sealed class SceneBox : Component
{
    public Vector3 Size = Vector3.One;
    public bool IsTrigger;
}

/// <summary>A transform type of the tests' own, chosen by name in a file.</summary>
public sealed class PanelTransform : Transform
{
    public Vector2 SizeDelta;
    public Vector2 Pivot = new(0.5f, 0.5f);
}

/// <summary>Remembers its destruction, to see which objects a switch removed.</summary>
public sealed class DestroyProbe : Behaviour
{
    // One count per test thread: tests on other threads destroy their own probes.
    [ThreadStatic]
    static int destroyedCount;

    public static int Destroyed { get => destroyedCount; set => destroyedCount = value; }

    public override void OnDestroy() => destroyedCount++;
}

/// <summary>A folder of content files for one test, used as the engine's content root.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tidewire-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
