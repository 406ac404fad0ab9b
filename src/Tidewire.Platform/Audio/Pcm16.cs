using System.Runtime.CompilerServices;

namespace Tidewire.Platform.Audio;

/// <summary>
/// 16-bit samples as clips hold them, on the same scale as 16-bit WAV files (1.0 is 32768), so a
/// 16-bit clip written as a 16-bit WAV keeps every sample. Values within -1..1 come back within half
/// a step (<see cref="HalfStep"/>); 1.0 itself comes back one step short.
/// </summary>
public static class Pcm16
{
    public const float Scale = 32768f;

    /// <summary>The largest error of a round trip through 16 bits, for a value within -1..(1 - 1/32768).</summary>
    public const float HalfStep = 0.5f / Scale;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static short FromFloat(float x) => (short)Math.Clamp(MathF.Round(x * Scale), short.MinValue, short.MaxValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToFloat(short s) => s * (1f / Scale);
}
