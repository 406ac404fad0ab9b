/*
 * Collects decoded samples in one array that at least doubles when full, so many small adds cost
 * few copies. The starting capacity is only a hint, held between 1024 and the largest array
 * allowed.
 */
namespace Tidewire.Platform.Audio.Decoding;

/// <summary>A growing float array for decoders that do not know their length up front.</summary>
sealed class SampleBuffer(long capacity, DecodeLimits limits)
{
    float[] data = new float[Math.Clamp(capacity, 1024, Array.MaxLength)];

    public long Count { get; private set; }

    public void Add(ReadOnlySpan<float> samples)
    {
        if (Count + samples.Length > data.Length)
        {
            long grown = Math.Max(Count + samples.Length, data.LongLength * 2);
            if (Count + samples.Length > Array.MaxLength)
            {
                throw limits.Bad("the sound is too long to hold in memory");
            }

            Array.Resize(ref data, (int)Math.Min(grown, Array.MaxLength));
        }

        samples.CopyTo(data.AsSpan((int)Count));
        Count += samples.Length;
    }

    public void Add(float sample)
    {
        Add([sample]);
    }

    /// <summary>
    /// An exactly full buffer hands out its own array uncopied, so the caller then shares it.
    /// </summary>
    public float[] ToArray() => Count == data.Length ? data : data.AsSpan(0, (int)Count).ToArray();
}
