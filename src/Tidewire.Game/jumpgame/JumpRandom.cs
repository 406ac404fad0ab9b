namespace Tidewire.Game.JumpGame;

/// <summary>
/// The one source of chance in the jump game (floor gaps and sizes, directions, sky colours, looks),
/// so that a seeded run can be replayed exactly.
/// </summary>
public static class JumpRandom
{
    [ThreadStatic]
    static Random? source;

    /// <summary>From now on the same seed gives the same run.</summary>
    public static void Reseed(int seed) => source = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => Source.Next(min, maxExclusive);

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)Source.NextDouble());

    static Random Source => source ??= new Random();
}
