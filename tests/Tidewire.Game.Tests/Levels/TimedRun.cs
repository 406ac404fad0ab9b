using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.Game.Tests.Levels;

/// <summary>
/// Plays the first level headless with frames of any length, taps stamped with the moment they
/// happen, and records where every corner of the trail landed. The player taps to the music: each
/// turn at the song start plus the turn's song time, wherever the frames fall.
/// </summary>
sealed class TimedRun
{
    public const double FirstTap = 0.1;
    public const double SecondTap = 1.2;

    public bool Won { get; private set; }
    public int Percentage { get; private set; }
    public int Diamonds { get; private set; }
    public int Crowns { get; private set; }
    public List<Vector3> Corners { get; } = [];
    public List<string> Errors { get; } = [];

    /// <summary>The trail at the end, oldest piece first: where each piece begins and ends.</summary>
    public List<(Vector3 Rear, Vector3 Front)> Trail { get; } = [];

    /// <summary>
    /// Runs for <paramref name="seconds"/>; <paramref name="frameTime"/> gives each frame's length.
    /// With <paramref name="turnTimes"/> the player taps at those song times, otherwise autoplay turns.
    /// </summary>
    public static TimedRun Play(string content, Func<double> frameTime, IReadOnlyList<double>? turnTimes, double seconds = 82)
    {
        var run = new TimedRun();
        var engine = GameSetup.CreateEngine(content);
        engine.LogReceived += e =>
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception)
            {
                run.Errors.Add(e.Message);
            }
        };

        engine.Prefs = PreferenceStore.InMemory();
        engine.Scenes.LoadsInBackground = false;
        string data = Directory.CreateTempSubdirectory("tidewire-timed-run-").FullName;
        PersistentData.Path = data;
        GameSetup.LoadFirstScene(engine, "FirstLight");
        var host = new HeadlessHost(engine);
        host.Step(1.0 / 60);
        var line = GameObject.Find("MainLine")!.GetComponent<MainLine>()!;
        line.AUTO = turnTimes is null;

        // Start taps on the up arrow (autoplay listens there); turns by pointer presses.
        var presses = new List<(double Time, bool Key)> { (FirstTap, true), (SecondTap, true) };
        double? songStart = null;
        int nextTurn = 0;
        var releases = new List<bool>();
        Vector3 heading = line.NowForward;
        while (host.Elapsed < seconds)
        {
            double d = frameTime();
            double end = host.Elapsed + d;
            foreach (bool key in releases)
            {
                if (key)
                {
                    engine.Input.QueueKey(KeyCode.UpArrow, false);
                }
                else
                {
                    engine.Input.QueuePointer(false);
                }
            }

            releases.Clear();
            while (presses.Count > 0 && presses[0].Time <= end)
            {
                engine.Input.QueueKey(KeyCode.UpArrow, true, presses[0].Time);
                releases.Add(true);
                presses.RemoveAt(0);
            }

            while (songStart is double s && turnTimes is not null && nextTurn < turnTimes.Count && s + turnTimes[nextTurn] <= end)
            {
                engine.Input.QueuePointer(true, s + turnTimes[nextTurn++]);
                releases.Add(false);
            }

            bool started = line.start;
            host.Step(d);
            // The song starts playing in the frame of the second tap: its time 0 is that frame's end.
            if (!started && line.start)
            {
                songStart = engine.Clock.RealtimeSinceStartup;
            }

            if (line.NowForward != heading && line.LineBody)
            {
                heading = line.NowForward;
                run.Corners.Add(RearEnd(line.LineBody!));
            }
        }

        foreach (var piece in line.Way.Append(line.LineBody).Where(p => p))
        {
            var t = piece!.Transform;
            run.Trail.Add((RearEnd(piece), t.Position + (t.Forward * (t.LocalScale.Z * 0.5f))));
        }

        run.Won = line.Win;
        run.Percentage = line.NowPercentage;
        run.Diamonds = line.PickDiamondCount;
        run.Crowns = line.GetPickCrownCount();
        Directory.Delete(data, true);
        return run;
    }

    /// <summary>Where a trail piece begins: its centre less half its length along its heading.</summary>
    static Vector3 RearEnd(GameObject piece)
    {
        var t = piece.Transform;
        return t.Position - (t.Forward * (t.LocalScale.Z * 0.5f));
    }

    public override string ToString() => $"won {Won}, {Percentage}%, {Diamonds} diamonds, {Crowns} crowns, {Corners.Count} corners";
}
