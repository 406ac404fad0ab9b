namespace Tidewire.Platform.Audio.Decoding;

/// <summary>A whole sound file decoded to floats (-1..1), interleaved by channel.</summary>
public sealed class DecodedAudio
{
    public DecodedAudio(float[] interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels", nameof(interleaved));
        }

        Interleaved = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>One line saying how the file's sound was changed to be played (resampled, mixed down), or null.</summary>
    public string? Note { get; init; }

    public int Channels { get; }

    public float[] Interleaved { get; }

    /// <summary>Frames (one sample of every channel).</summary>
    public int Frames => Interleaved.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;

    /// <summary>The channels averaged into one (a new array; the same samples when the sound is mono).</summary>
    public float[] Mono()
    {
        if (Channels == 1)
        {
            return (float[])Interleaved.Clone();
        }

        var mono = new float[Frames];
        float scale = 1f / Channels;
        for (int f = 0, i = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++, i++)
            {
                sum += Interleaved[i];
            }

            mono[f] = sum * scale;
        }

        return mono;
    }

    /// <summary>The sound as a clip the mixer can play.</summary>
    public AudioClip ToClip(string name) => new(name, Interleaved, Channels, SampleRate);
}
