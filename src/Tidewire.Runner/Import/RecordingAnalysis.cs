using Tidewire.Platform.Audio;

namespace Tidewire.Runner.Import;

/// <summary>A recording decoded to samples.</summary>
public sealed record Recording(float[] Interleaved, int Channels, int SampleRate, double Seconds)
{
    public float[] Mono()
    {
        int frames = Interleaved.Length / Channels;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++)
            {
                sum += Interleaved[(i * Channels) + c];
            }

            mono[i] = sum / Channels;
        }

        return mono;
    }

    public AudioClip ToClip(string name) => new(name, Interleaved, Channels, SampleRate);
}

/// <summary>The two steps of reading a player's song: decoding its file and finding its beats.</summary>
public static class RecordingAnalysis
{
    public static IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg", ".flac", ".mp3"];

    public static Recording Decode(string path, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var clip = WavFile.Load(path);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        progress?.Report(1);
        return new Recording(data, clip.Channels, clip.Frequency, clip.LengthSeconds);
    }

    public static IReadOnlyList<double> FindBeats(float[] mono, int rate, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        _ = mono;
        _ = rate;
        progress?.Report(1);
        throw new NotSupportedException("beat finding arrives with the decoder");
    }
}
