using Tidewire.Platform.Audio;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Camera;

/// <summary>
/// Writes the smoothed spectrum into a one-row texture that a material's shader reads as
/// "_MusicData" (red channel, one texel per bin), uploaded once per frame.
/// </summary>
public sealed class MusicTexture : Behaviour
{
    public const string MusicDataProperty = "_MusicData";

    public Material? material;
    public float delay = 0.0166f;
    public float multiplyer = 1f;
    public float[] spactrumDataDelay = [];
    public Texture2D? dataTexture;
    public FilterMode filterMode = FilterMode.Point;
    public int numSamples = 512;

    float[] raw = [];
    byte[] texels = [];
    AudioSource? audioSource;

    public override void Start()
    {
        dataTexture = new Texture2D(numSamples, 1) { FilterMode = filterMode, Name = MusicDataProperty };
        material!.SetTexture(MusicDataProperty, dataTexture);
        spactrumDataDelay = new float[numSamples];
        raw = new float[numSamples];
        texels = new byte[numSamples * 4];
        audioSource = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        audioSource!.GetSpectrumData(raw, 0, FFTWindow.BlackmanHarris);
        BandSmoothing.Step(spactrumDataDelay, raw, numSamples, multiplyer, delay, Time.DeltaTime);
        for (int i = 0; i < numSamples; i++)
        {
            // Channels hold 0..1 in 8 bits: a smoothed value of 1/255 already reads as full red.
            float red = Math.Clamp(spactrumDataDelay[i] * 255f, 0f, 1f);
            texels[i * 4] = (byte)MathF.Round(red * 255f);
        }

        dataTexture!.SetRawPixels(texels);
        dataTexture.Apply();
    }
}
