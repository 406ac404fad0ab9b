namespace Tidewire.Game.Level.Replay;

/// <summary>
/// Plays a recorded run back through the line in place of the player: the two start taps, every turn
/// at the song time it was made (placed inside the frame as autoplay places its turns, so the line
/// goes the same way at any frame rate), and the revive offer taken or refused as it was.
/// </summary>
sealed class ReplayPlayback
{
    /// <summary>The first start tap, this long after the level appears.</summary>
    const double FirstTapAfter = 0.1;

    /// <summary>The start platform sinks before the run sets off (and the line rests this long at a crown after a revive).</summary>
    const double SetOffAfter = 1.1;

    /// <summary>A watcher sees the revive offer this long before it is taken or refused.</summary>
    const double OfferShownFor = 1.0;

    readonly ReplayRun run;
    readonly MainLine line;
    int next;
    double? due;

    public ReplayPlayback(ReplayRun run, MainLine line)
    {
        this.run = run;
        this.line = line;
    }

    /// <summary>Carries out what is due this frame, before the line moves.</summary>
    public void Feed(LineReplay replay)
    {
        double now = Platform.Engine.Require().Clock.TimePrecise;
        while (next < run.Events.Count)
        {
            var e = run.Events[next];
            bool carriedOut = e.Action switch
            {
                ReplayAction.Start => SetOff(replay, e, now),
                ReplayAction.Tap => Turn(e),
                ReplayAction.Revive => TakeOffer(now, revive: true),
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
        if (line.Over && !line.Win && Shown(line.ContinueTab) && !Shown(line.OverTab))
        {
            TakeOffer(now, revive: false);
        }
    }

    bool SetOff(LineReplay replay, ReplayEvent e, double now)
    {
        if (line.start)
        {
            return true;
        }

        if (!line.touch_start)
        {
            // The first of the two start taps sinks the platform.
            if (now >= replay.PercentagePhaseOrigin + FirstTapAfter)
            {
                line.touch_start = true;
            }

            return false;
        }

        due ??= replay.NextAtPhase(now + SetOffAfter, e.Phase);
        if (now < due)
        {
            return false;
        }

        line.Delay = run.AudioDelay;
        line.PlayerStart();
        return true;
    }

    bool Turn(ReplayEvent e)
    {
        if (line.start && line.DelayStart && !line.Over && !line.Is_Stop)
        {
            double song = line.start_audio ? line.start_audio!.TimeAsDouble : 0;
            if (e.SongTime > song)
            {
                return false;
            }

            line.TurnAt(e.SongTime);
            return true;
        }

        // A turn after the run ended (it ended a frame sooner here) is not made.
        return line.Over || line.Win;
    }

    bool TakeOffer(double now, bool revive)
    {
        if (!line.Over || !Shown(line.ContinueTab))
        {
            return false;
        }

        due ??= now + OfferShownFor;
        if (now < due)
        {
            return false;
        }

        if (revive)
        {
            line.ContinueTab!.GetComponentInChildren<Continue>()?.Click();
        }
        else
        {
            line.ContinueTab!.GetComponentInChildren<ExitContinue>()?.click();
        }

        return true;
    }

    static bool Shown(Platform.Scenes.GameObject? o) => o is not null && o && o.ActiveSelf;
}
