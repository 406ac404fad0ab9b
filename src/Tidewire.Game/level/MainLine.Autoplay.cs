using Tidewire.Game.Level.Replay;
using Tidewire.Platform.Audio;

namespace Tidewire.Game.Level;

/// <summary>
/// Autoplay with an audio delay. The delay moves the line against the song: a positive one holds it at
/// the start that long, a negative one runs it at twice its speed for that long, so the line stands
/// where a run without delay stood that much earlier or later.
/// Autoplay turns where the line is, not where the song is: the line keeps a path clock, the song time
/// at which a run without delay was where the line is now, and autoplay turns as that clock passes each
/// turn of the song's track. Without a delay the path clock is the song clock and autoplay follows the
/// song's events directly.
/// A run set off from inside the song (a revive, a practice point) stands at its moment already facing
/// the way after any turn due right then (a crown on a corner), so autoplay leaves that turn out, as a
/// player does.
/// </summary>
public sealed partial class MainLine
{
    /// <summary>Song seconds of a run without delay at the line's place on its way.</summary>
    double pathClock;

    /// <summary>Autoplay follows the path clock (a run with a delay).</summary>
    bool autoplayOnPath;

    /// <summary>The first of the track's turns autoplay has not made yet on the path clock.</summary>
    int nextPathTurn;

    /// <summary>
    /// How near the line's moment at setting off a turn of the track counts as made already: the moment is
    /// kept in single precision (a checkpoint's song time), a little either side of the turn it stands on,
    /// and the nearest turns of a level lie a tenth of a second and more apart.
    /// </summary>
    const double TurnMadeReach = 0.001;

    /// <summary>The song time of the line's moment when the run set off (0 at the level's start).</summary>
    double setOffAt;

    /// <summary>The run starts: the path clock starts at the song's time.</summary>
    void StartPathClock(double songTime) => pathClock = setOffAt = songTime;

    /// <summary>A turn at <paramref name="songTime"/> is behind the line: due at or before the moment it set off at inside the song.</summary>
    bool TurnMadeBeforeSetOff(double songTime) => setOffAt > 0 && songTime <= setOffAt + TurnMadeReach;

    /// <summary>The line moved <paramref name="step"/> units on its way: the path clock moves as a run without delay would take that far.</summary>
    void AdvancePathClock(float step)
    {
        if (Speed > 0f)
        {
            pathClock += step / (UnitsPerSpeed * (double)Speed);
        }
    }

    /// <summary>Autoplay for this run: on the song's events without a delay, on the path clock with one.</summary>
    void RegisterAutoplay()
    {
        if (!start_audio || string.IsNullOrEmpty(eventName))
        {
            return;
        }

        autoplayOnPath = Delay != 0f;
        if (!autoplayOnPath)
        {
            MusicEventPlayer.For(start_audio!).Register(eventName!, autoplay);
            return;
        }

        nextPathTurn = 0;
        if (start_audio!.Clip?.GetEventTrack(eventName!) is { } track)
        {
            nextPathTurn = track.FirstAtOrAfter(pathClock);
            while (nextPathTurn < track.Count && TurnMadeBeforeSetOff(track.Times[nextPathTurn]))
            {
                nextPathTurn++;
            }
        }
    }

    /// <summary>
    /// The turns the path clock passes in this frame's move of <paramref name="dt"/> seconds, each at its
    /// moment in the frame (recorded in the replay as a tap at that song time, as a player's would be).
    /// </summary>
    void QueuePathTurns(float dt)
    {
        if (!autoplayOnPath || !AUTO || !start_audio || start_audio!.Clip?.GetEventTrack(eventName ?? "") is not { } track || Speed <= 0f)
        {
            return;
        }

        double from = pathClock;
        // The fast start's part of the frame runs the path clock twice as fast.
        double span = dt + (MathF.Min(dt, catchUpLeft) * (double)(CatchUpPace - 1f));
        for (; nextPathTurn < track.Count && track.Times[nextPathTurn] < from + span; nextPathTurn++)
        {
            float at = span <= 0 ? 0f : (float)Math.Clamp((track.Times[nextPathTurn] - from) / span, 0, 1);
            turnsThisFrame.Add(at);
            replay?.Record(ReplayAction.Tap, SongTimeInFrame(at));
        }
    }
}
