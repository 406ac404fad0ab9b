using System.Numerics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>A row of 3D bars behind the track whose heights follow the spectrum of the music playing on this object.</summary>
public sealed class AudioVisable : Behaviour
{
    /// <summary>Where the row starts and where it would end at bar 512.</summary>
    static readonly Vector3 RowStart = new(-25f, 0f, 36f);
    static readonly Vector3 RowEnd = new(25f, 0f, 36f);

    /// <summary>The visualiser that woke up last.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    public static AudioVisable? Instance;

    public GameObject? prefab;
    public GameObject?[] musicCube = [];
    public float delay = 0.2f;
    public float multiplyer = 5f;
    public float[] spactrumDataDelay = [];
    public int numSamples = 512;
    public AudioSource? audioSource;

    // Reused every frame: the spectrum is asked for 60+ times a second.
    float[] raw = [];

    public override void Awake() => Instance = this;

    public override void Start()
    {
        musicCube = new GameObject?[512];
        audioSource = GetComponent<AudioSource>();
        spactrumDataDelay = new float[numSamples];
        for (int i = 0; i < numSamples; i++)
        {
            // The spacing uses 512 whatever the count, so a shorter row stays on the left.
            var at = RowStart + ((RowEnd - RowStart) * i / 512f);
            musicCube[i] = Instantiate(prefab!, at, Quaternion.Identity);
        }
    }

    public override void Update()
    {
        if (raw.Length != numSamples)
        {
            raw = new float[numSamples];
        }

        audioSource!.GetSpectrumData(raw, 0, FFTWindow.BlackmanHarris);
        BandSmoothing.Step(spactrumDataDelay, raw, numSamples, multiplyer, delay, Time.DeltaTime);
        for (int j = 0; j < numSamples; j++)
        {
            if (musicCube[j] is { } bar)
            {
                bar.Transform.LocalScale = new Vector3(0.1f, (Math.Clamp(spactrumDataDelay[j], 0f, 0.02f) * 2000f) + 0.1f, 0.1f);
            }
        }
    }
}
