namespace Tidewire.Game.Level.Replay;

/// <summary>
/// Plays a recorded run back through the line in place of the player: the start taps and the revives
/// at the game times they were made (the physics steps and the percentage run on that clock), every
/// turn at the song time it was made (placed inside the frame as autoplay places its turns, so the
/// line goes the same way at any frame rate), and the revive offer refused as it was.
/// </summary>
sealed class ReplayPlayback
{
    /// <summary>The first start tap (it sinks the platform), this long after the level appears, or sooner when the run set off sooner.</summary>
    const double FirstTapAfter = 0.1;

    /// <summary>
    /// Longest a watcher waits for a start or a revive beyond the shortest wait below: a player who
    /// rested longer on the platform or at the revive offer is not waited for so long.
    /// </summary>
    const double LongestExtraWait = 3;

    /// <summary>Shortest rest on the platform, or at a crown after a revive, before a cut-short wait sets off.</summary>
    const double SetOffAfter = 1.1;

    /// <summary>A watcher sees the revive offer this long before a cut-short wait takes it, and before it is refused.</summary>
    const double OfferShownFor = 1.0;

    /// <summary>Game times are kept in single precision on the way: a moment this close counts as reached.</summary>
    const double Reached = 1e-4;

    readonly ReplayRun run;
    readonly MainLine line;
    int next;
    double? due;

    // The playback's game time less the run's, grown each time a long wait was cut short.
    double ahead;

    public ReplayPlayback(ReplayRun run, MainLine line)
    {
        this.run = run;
        this.line = line;
    }

    /// <summary>
    /// Carries out what is due this frame: turns before the line moves (where autoplay's come), starts
    /// and revives after (where the player's start taps are read, so the line sets off in the next frame).
    /// </summary>
    public void Feed(LineReplay replay, bool beforeMove)
    {
        double now = Platform.Engine.Require().Clock.TimePrecise;
        while (next < run.Events.Count)
        {
            var e = run.Events[next];
            bool carriedOut = e.Action switch
            {
                ReplayAction.Tap => beforeMove && Turn(e),
                _ when beforeMove => false,
                ReplayAction.Start => SetOff(replay, e, now),
                ReplayAction.Revive => TakeOffer(replay, e, now),
                _ => true,
            };
            if (!carriedOut)
            {
                return;
            }

            next++;
            due = null;
        }

        // Every event carried out: a death with the offer up was the run's end, as the player chose.
        if (!beforeMove && line.Over && !line.Win && Shown(line.ContinueTab) && !Shown(line.OverTab))
        {
            due ??= now + OfferShownFor;
            if (now >= due)
            {
                line.ContinueTab!.GetComponentInChildren<ExitContinue>()?.click();
            }
        }
    }

    /// <summary>
    /// When a start or revive is due: at the run's own moment, or, when that is too far off, after the
    /// shortest wait (a start at the same point of the percentage's beat), and everything later with it.
    /// </summary>
    double Due(LineReplay replay, ReplayEvent e, double now, double shortest, bool inBeat)
    {
        double own = replay.Begun + e.Since + ahead;
        if (own <= now + shortest + LongestExtraWait)
        {
            return own;
        }

        double soon = inBeat ? replay.NextInBeat(now + shortest, e.Since) : now + shortest;
        ahead += soon - own;
        return soon;
    }

    bool SetOff(LineReplay replay, ReplayEvent e, double now)
    {
        if (line.start)
        {
            return true;
        }

        due ??= Due(replay, e, now, line.touch_start ? SetOffAfter : SetOffAfter + FirstTapAfter, inBeat: true);
        if (!line.touch_start)
        {
            // The first of the two start taps sinks the platform.
            if (now + Reached >= Math.Min(replay.Begun + FirstTapAfter, due.Value - FirstTapAfter))
            {
                line.touch_start = true;
            }

            return false;
        }

        if (now + Reached < due)
        {
            return false;
        }

        line.Delay = run.AudioDelay;
        line.PlayerStart();
        return true;
    }

    /// <summary>A turn is made as autoplay makes its events' turns: once the song has passed its time, inside the frame.</summary>
    bool Turn(ReplayEvent e)
    {
        // A turn after the run ended (it ended a frame sooner here) is not made.
        if (line.Over || line.Win)
        {
            return true;
        }

        double song = line.start_audio ? line.start_audio!.TimeAsDouble : 0;
        if (!line.start || e.SongTime >= song)
        {
            return false;
        }

        line.TurnAt(e.SongTime);
        return true;
    }

    bool TakeOffer(LineReplay replay, ReplayEvent e, double now)
    {
        if (!line.Over || !Shown(line.ContinueTab))
        {
            return false;
        }

        due ??= Due(replay, e, now, OfferShownFor, inBeat: false);
        if (now + Reached < due)
        {
            return false;
        }

        line.ContinueTab!.GetComponentInChildren<Continue>()?.Click();
        return true;
    }

    static bool Shown(Platform.Scenes.GameObject? o) => o is not null && o && o.ActiveSelf;
}
