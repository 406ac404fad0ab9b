namespace Tidewire.Runner.Import;

/// <summary>
/// What a difficulty asks of the player: how many found beats get a turn in calm, flowing and driving
/// passages (every n-th beat), the shortest time between two turns, how often a wall stands behind
/// a corner, how many jumps a passage holds, and how far apart the diamonds lie.
/// </summary>
public sealed record ImportDifficulty(
    string Name,
    int CalmStep,
    int FlowStep,
    int DriveStep,
    double MinGapSeconds,
    int WallEvery,
    int JumpsPerDrive,
    int DiamondEvery,
    float Speed)
{
    public static readonly ImportDifficulty Easy = new("easy", 4, 2, 2, 0.8, 6, 0, 12, 2.0f);
    public static readonly ImportDifficulty Normal = new("normal", 2, 2, 1, 0.42, 3, 1, 10, 2.0f);
    public static readonly ImportDifficulty Hard = new("hard", 2, 1, 1, 0.32, 2, 2, 8, 2.2f);

    public static IReadOnlyList<ImportDifficulty> All { get; } = [Easy, Normal, Hard];

    public static ImportDifficulty? Named(string name) => All.FirstOrDefault(d => d.Name == name);

    /// <summary>Beats between turns in a passage of this energy (0 calm, 1 flowing, 2 driving).</summary>
    public int StepFor(int energy) => energy switch { 0 => CalmStep, 1 => FlowStep, _ => DriveStep };
}
