using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>
/// Rings of interface bars that follow the spectrum, five groups showing the same 51 bins, round
/// a centre piece that spins with the bass.
/// </summary>
public sealed class AudioVisableUi : Behaviour
{
    const int Bins = 60;
    const int Bars = 51;
    const int Groups = 5;

    /// <summary>The visualiser that woke up last.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    public static AudioVisableUi? Instance;

    public GameObject? prefab;
    public GameObject? musicMain;
    public GameObject? musicObject;
    public GameObject?[] musicCube = [];
    public float delay = 0.2f;
    public float multiplyer = 5f;
    public float multiple = 500f;
    public float m;
    public float n = 200f;
    public int t = 5;
    float[] _spectrum = [];
    public float[] spactrumDataDelay = [];
    public int numSamples = 256;
    public AudioSource? audioSource;

    float[] raw = [];

    public override void Awake() => Instance = this;

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        spactrumDataDelay = new float[numSamples];
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (raw.Length != numSamples)
        {
            raw = new float[numSamples];
            _spectrum = new float[Bins];
        }

        audioSource!.GetSpectrumData(raw, 0, FFTWindow.BlackmanHarris);
        raw.AsSpan(0, Bins).CopyTo(_spectrum);
        BandSmoothing.Step(spactrumDataDelay, _spectrum, Bins, multiplyer, delay, dt);

        for (int i = 0; i < Bars; i++)
        {
            float v = spactrumDataDelay[i + 8];
            var scale = new Vector3(1f, (v * multiple) + 1f, 1f);
            for (int g = 0; g < Groups; g++)
            {
                if (musicCube[i + (g * Bars)] is { } bar)
                {
                    bar.Transform.LocalScale = scale;
                }
            }
        }

        // The centre piece steps toward (0, 0, 360) in angle space; read back in 0..360 each frame, z keeps rising.
        var centre = musicMain!.Transform;
        var e = centre.EulerAngles;
        float step = Math.Clamp(spactrumDataDelay[5] * 2f * m, 0f, 2.5f) * dt * 60f;
        centre.Rotation = Euler.ToQuaternion(MoveTowards(e, new Vector3(0f, 0f, 360f), step));
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length == 0f ? to : from + (d / length * maxStep);
    }
}
