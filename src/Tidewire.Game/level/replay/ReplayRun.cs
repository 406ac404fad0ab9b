namespace Tidewire.Game.Level.Replay;

/// <summary>What a player did in a run, at the song times the game applied it.</summary>
public enum ReplayAction
{
    /// <summary>The run (or its restart after a revive) set off: the song plays from this time.</summary>
    Start,

    /// <summary>The line turned.</summary>
    Tap,

    /// <summary>The player took the revive offer; the song goes back to the latest crown.</summary>
    Revive,

    /// <summary>The run was paused; song and line freeze together, so playback does not stop for it.</summary>
    Pause,

    Resume,
}

/// <summary>
/// One thing the player did, at the song time it took effect. A start and a revive also keep when they
/// happened in game time since the level began (pauses not counted): the physics steps and the
/// percentage counter run on that clock, so playback does them at the same moments of it.
/// </summary>
public readonly record struct ReplayEvent(ReplayAction Action, double SongTime, double Since = 0)
{
    /// <summary>Whether the event keeps its game time (a start or a revive).</summary>
    public bool IsTimed => Action is ReplayAction.Start or ReplayAction.Revive;
}

/// <summary>How a run ended, as the result panel shows it.</summary>
public readonly record struct RunResult(bool Won, int Percentage, int Diamonds, int Crowns)
{
    /// <summary>
    /// The order the stored progress follows: a won run beats one not won, then the higher
    /// percentage, then more diamonds, then more crowns. Equal is not better.
    /// </summary>
    public bool IsBetterThan(RunResult other) =>
        Won != other.Won ? Won
        : Percentage != other.Percentage ? Percentage > other.Percentage
        : Diamonds != other.Diamonds ? Diamonds > other.Diamonds
        : Crowns > other.Crowns;
}

/// <summary>
/// A recorded run of a level: which level and which build of its content it was played on, the
/// settings that change where the line goes, how it ended, and every tap and revive in order.
/// </summary>
public sealed record ReplayRun
{
    /// <summary>The level's identifier (the prefix of its progress keys).</summary>
    public required string Level { get; init; }

    /// <summary>The scene the run was played in, as the scene list names it.</summary>
    public required string Scene { get; init; }

    /// <summary>The digest of the level's scene file: a replay only plays back on the same level.</summary>
    public required string ContentHash { get; init; }

    public required string GameVersion { get; init; }

    /// <summary>The audio-delay calibration (seconds): it decides when the line sets off against the song.</summary>
    public float AudioDelay { get; init; }

    public RunResult Result { get; init; }

    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];
}
