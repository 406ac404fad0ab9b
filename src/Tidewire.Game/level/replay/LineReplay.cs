using Tidewire.Platform;
using Tidewire.Platform.Hosting;

namespace Tidewire.Game.Level.Replay;

/// <summary>
/// The replay side of a level's line: it records the run as it is played, or, when a replay was asked
/// for, plays a recorded run back instead of the player. A replay being watched is not a run: its end
/// is shown but stores no progress, counters or replay.
/// </summary>
public sealed class LineReplay
{
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    static LineReplay? current;

    [ThreadStatic]
    static (Engine Engine, ReplayRun Run)? toWatch;

    readonly Engine engine;
    readonly MainLine line;

    // The line's percentage advances on a repeating call begun with the line: a run started at the same
    // point of that beat ends on the same percentage.
    readonly double percentageFrom;
    readonly double percentageStep;

    readonly List<ReplayEvent> recorded = [];
    bool ended;

    LineReplay(Engine engine, MainLine line, ReplayRun? watched, double percentageStep)
    {
        this.engine = engine;
        this.line = line;
        this.percentageStep = percentageStep;
        percentageFrom = engine.Clock.TimePrecise;
        Watched = watched;
        Playback = watched is null ? null : new ReplayPlayback(watched, line);
    }

    /// <summary>The running engine's line replay; null before a level's line has started.</summary>
    public static LineReplay? Current => Engine.Current is { } e ? For(e) : null;

    /// <summary>The line replay of <paramref name="engine"/>'s level, for a host looking in from outside its frame.</summary>
    public static LineReplay? For(Engine engine) => current is { } c && ReferenceEquals(c.engine, engine) ? c : null;

    /// <summary>Whether a replay is being watched now (the player's taps do nothing).</summary>
    public static bool Watching => Current?.Playback is not null;

    /// <summary>The run being watched; null while recording.</summary>
    public ReplayRun? Watched { get; }

    /// <summary>The run just finished and kept, or the one watched: what "Watch replay" plays.</summary>
    public ReplayRun? Finished { get; private set; }

    internal ReplayPlayback? Playback { get; }

    /// <summary>The next load of the run's scene plays <paramref name="run"/> back instead of taking the player's taps.</summary>
    public static void WatchNext(ReplayRun run) => WatchNext(Engine.Require(), run);

    /// <summary>As <see cref="WatchNext(ReplayRun)"/>, for a host setting up <paramref name="engine"/> before its first scene.</summary>
    public static void WatchNext(Engine engine, ReplayRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        toWatch = (engine, run);
    }

    /// <summary>Called by the line as it starts: a replay waiting for this scene is played back, otherwise the run is recorded.</summary>
    public static LineReplay Begin(MainLine line, float percentageStep)
    {
        var engine = Engine.Require();
        ReplayRun? watched = null;
        if (toWatch is { } w && ReferenceEquals(w.Engine, engine) && w.Run.Scene == engine.Scenes.ActiveScene.Name)
        {
            watched = w.Run;
            toWatch = null;
        }

        current = new LineReplay(engine, line, watched, percentageStep);
        return current;
    }

    /// <summary>When the line started (game seconds), where the percentage's beat begins.</summary>
    internal double PercentagePhaseOrigin => percentageFrom;

    /// <summary>Where in the percentage's beat the run is now, in seconds.</summary>
    internal double PercentagePhase(double now) =>
        percentageStep > 0 ? Modulo(now - percentageFrom, percentageStep) : 0;

    /// <summary>The first moment from <paramref name="ready"/> on at the given point of the percentage's beat.</summary>
    internal double NextAtPhase(double ready, double phase)
    {
        if (percentageStep <= 0)
        {
            return ready;
        }

        double beats = Math.Ceiling((ready - percentageFrom - phase) / percentageStep);
        return percentageFrom + phase + (Math.Max(0, beats) * percentageStep);
    }

    static double Modulo(double x, double m) => x - (Math.Floor(x / m) * m);

    internal void Record(ReplayAction action, double songTime)
    {
        if (Playback is null && !ended)
        {
            recorded.Add(new ReplayEvent(action, songTime));
        }
    }

    /// <summary>The run set off (a start tap, or the tap after a revive): its song time and its point in the percentage's beat.</summary>
    internal void Started(double songTime)
    {
        if (Playback is null && !ended)
        {
            recorded.Add(new ReplayEvent(ReplayAction.Start, songTime, PercentagePhase(engine.Clock.TimePrecise)));
        }
    }

    /// <summary>The line's part of a frame, before it moves: a replay being watched feeds its taps now.</summary>
    internal void BeforeMove() => Playback?.Feed(this);

    /// <summary>
    /// The result panel shows a run's end. A recorded run is kept (last, and best when better); returns
    /// true when the end is a watched replay's, which stores nothing.
    /// </summary>
    public static bool RunEnded(RunResult result)
    {
        if (Current is not { } replay)
        {
            return false;
        }

        if (replay.Playback is not null)
        {
            replay.Finished = replay.Watched;
            return true;
        }

        if (!replay.ended)
        {
            replay.ended = true;
            replay.Finished = replay.Keep(result);
        }

        return false;
    }

    ReplayRun? Keep(RunResult result)
    {
        var info = line.OverTab?.GetComponent<GameOverControl>()?.LevelInfo;
        var scene = engine.Scenes.ActiveScene.Name;
        try
        {
            var run = new ReplayRun
            {
                Level = info?.LevelName is { Length: > 0 } name ? name : scene,
                Scene = scene,
                ContentHash = LevelContent.DigestOfActiveScene(),
                GameVersion = Application.Version,
                AudioDelay = line.Delay,
                Result = result,
                Events = [.. recorded],
            };
            ReplayStore.Keep(run);
            return run;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The run and its progress stand; only its replay is lost.
            Log.Warning($"the run's replay was not kept: {ex.Message}");
            return null;
        }
    }
}
