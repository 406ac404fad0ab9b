/*
 * Gives Mixer's generic loops one indexer over float, 16-bit or streamed samples; as struct type
 * arguments, the readers get separately compiled loops without interface dispatch.
 */
using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio;

/// <summary>Reads a clip's interleaved samples as floats, whatever form they are kept in.</summary>
interface ISampleReader
{
    /// <summary>
    /// Counts single samples, not frames: in stereo, frame 3's right sample is 3 * 2 + 1 = 7.
    /// </summary>
    float this[int index] { get; }
}

readonly struct FloatReader(float[] samples) : ISampleReader
{
    public float this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => samples[index];
    }
}

readonly struct Pcm16Reader(short[] samples) : ISampleReader
{
    public float this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Pcm16.ToFloat(samples[index]);
    }
}

readonly struct StreamedReader(StreamedPcm16 samples) : ISampleReader
{
    public float this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Pcm16.ToFloat(samples[index]);
    }
}
