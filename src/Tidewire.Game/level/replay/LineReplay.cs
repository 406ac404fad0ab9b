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

    // Game time when the line began. Its percentage advances on a repeating call begun then, and the
    // physics steps run on the same clock: a run set off at the same moment of it goes the same way.
    readonly double begun;
    readonly double percentageStep;

    readonly List<ReplayEvent> recorded = [];
    bool ended;

    LineReplay(Engine engine, MainLine line, ReplayRun? watched, double percentageStep)
    {
        this.engine = engine;
        this.line = line;
        this.percentageStep = percentageStep;
        begun = engine.Clock.TimePrecise;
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

    /// <summary>Game time when the line began (seconds of the engine's scaled clock).</summary>
    internal double Begun => begun;

    /// <summary>
    /// The first moment from <paramref name="ready"/> on that stands where <paramref name="since"/> stood
    /// in the percentage's beat, so a run set off then counts the same percentage.
    /// </summary>
    internal double NextInBeat(double ready, double since)
    {
        if (percentageStep <= 0)
        {
            return ready;
        }

        double phase = Modulo(since, percentageStep);
        double beats = Math.Ceiling((ready - begun - phase) / percentageStep);
        return begun + phase + (Math.Max(0, beats) * percentageStep);
    }

    static double Modulo(double x, double m) => x - (Math.Floor(x / m) * m);

    /// <summary>Something the player did, at its song time (and, for a start or revive, now in game time).</summary>
    internal void Record(ReplayAction action, double songTime)
    {
        if (Playback is null && !ended)
        {
            var e = new ReplayEvent(action, songTime);
            recorded.Add(e.IsTimed ? e with { Since = engine.Clock.TimePrecise - begun } : e);
        }
    }

    /// <summary>The line's frame before it moves: a replay being watched makes its turns now, as autoplay does.</summary>
    internal void BeforeMove() => Playback?.Feed(this, beforeMove: true);

    /// <summary>The line's frame after it moved, where it reads the player's start taps: a replay's starts and revives.</summary>
    internal void AfterMove() => Playback?.Feed(this, beforeMove: false);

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
            // A practice run starts part-way and is slowed: it is no run of the level to keep or compare.
            replay.Finished = replay.line.practiceRun is null ? replay.Keep(result) : null;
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
