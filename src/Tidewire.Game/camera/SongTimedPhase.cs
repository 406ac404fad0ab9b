using Tidewire.Game.Level;

namespace Tidewire.Game.Camera;

/// <summary>Where the song stands relative to a mover's window, as the song-timed movers see it each frame.</summary>
enum SongTimedPhase
{
    /// <summary>The line has not started, or the run is frozen (a death or the end).</summary>
    Idle,
    Before,
    Inside,
    After,
}

/// <summary>The phase rules shared by the song-timed move and turn.</summary>
static class SongTimedWindow
{
    /// <summary>Phase of the window [waittime, waittime + needtime] at the line's song time; ends count as inside.</summary>
    public static SongTimedPhase Of(MainLine line, float waittime, float needtime, out bool notStarted)
    {
        notStarted = !line.start;
        if (notStarted || line.PercentageStop)
        {
            return SongTimedPhase.Idle;
        }

        float t = line.start_audio!.Time;
        if (t < waittime)
        {
            return SongTimedPhase.Before;
        }

        return t > waittime + needtime ? SongTimedPhase.After : SongTimedPhase.Inside;
    }
}
