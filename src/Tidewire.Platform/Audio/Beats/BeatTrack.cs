namespace Tidewire.Platform.Audio.Beats;

/// <summary>
/// The beats found in a sound: their times in seconds, the tempo they keep (beats a minute), which of
/// them start a bar (indices into <see cref="Beats"/>, best effort, four beats a bar assumed) and how
/// sure the finder is (0..1: how much stronger the sound is on the beats than between them).
/// </summary>
public sealed record BeatTrack(IReadOnlyList<double> Beats, double Tempo, IReadOnlyList<int> Downbeats, double Confidence)
{
    public static readonly BeatTrack None = new([], 0, [], 0);
}
