using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// Taps a level to the music, not to the line: every turn at the song time the level was made on,
/// shifted by the audio delay as a player who hears the song that much late (positive) or early
/// (negative) taps it, and stamped at that moment inside its frame. It never looks at where the line
/// is, so a line that drifts from the song dies, as it would under a real player's finger.
/// In a slowed practice (<paramref name="tempo"/> below 1) the song's clock keeps the level's time while
/// the frames and the delay keep real seconds: a real second holds <paramref name="tempo"/> of the song's.
/// </summary>
sealed class BeatTapper(LevelGenerator level, double delay, double frameSeconds, double tempo = 1)
{
    readonly IReadOnlyList<double> turns = level.TurnTimes;
    readonly double songDelay = delay * tempo;
    readonly double songFrame = frameSeconds * tempo;
    readonly FingerTap finger = new();
    int next;

    /// <summary>Set while the player waits (a panel is shown).</summary>
    public bool Paused { get; set; }

    public int TurnsMade { get; private set; }

    /// <summary>Turns left out on purpose, to die there (indices into the level's tapped turns).</summary>
    public HashSet<int> Skip { get; } = [];

    /// <summary>The index of the tapped turn at a song time of the level.</summary>
    public int TurnAt(double t) => turns.ToList().FindIndex(x => Math.Abs(x - t) < 1e-6);

    /// <summary>Called before each frame: lifts the last press, and presses if a beat's tap falls in this frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        finger.Lift(engine);
        var line = GameObject.Find("MainLine")?.GetComponent<MainLine>();
        var song = line?.start_audio;
        if (Paused || line is null || !line.start || song is null || !song.IsPlaying)
        {
            return;
        }

        // The song's time now, at this frame's start; the frame plays the next frameSeconds of it.
        double now = song.TimeAsDouble;
        while (next < turns.Count && Skip.Contains(next))
        {
            next++;
        }

        if (next >= turns.Count || turns[next] + songDelay >= now + songFrame)
        {
            return;
        }

        double lead = Math.Clamp(turns[next] + songDelay - now, 1e-6, songFrame);
        finger.Tap(engine, engine.Clock.RealtimeSinceStartup + (lead / tempo));
        TurnsMade++;
        next++;
    }

    /// <summary>After a revive at song time <paramref name="t"/>, or set off there in practice: go on with the first turn after it.</summary>
    public void ResumeAt(double t)
    {
        next = turns.ToList().FindIndex(x => x > t + 1e-6);
        if (next < 0)
        {
            next = turns.Count;
        }

        Skip.Clear();
    }

    public void Tap(Engine engine) => finger.Tap(engine);

    public void TapOn(Engine engine, string objectName) => finger.TapOn(engine, objectName);
}
