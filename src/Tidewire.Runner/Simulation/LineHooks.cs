using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Runner.Simulation;

/// <summary>What a simulation does for a scene with a line: autoplay's start taps, and the line's part of the report.</summary>
sealed class LineHooks
{
    /// <summary>Autoplay's two up-arrow taps: the first sinks the platform, the second starts the song.</summary>
    public const double FirstTap = 0.1;
    public const double SecondTap = 1.2;

    readonly LineWatch watch;

    LineHooks(LineWatch watch) => this.watch = watch;

    public static LineHooks? Attach(Engine engine, SimulateOptions options, List<ScriptedEvent> events)
    {
        _ = engine;
        var lineObject = GameObject.Find("MainLine");
        var line = lineObject?.GetComponent<MainLine>();
        if (line is null)
        {
            return null;
        }

        if (options.Autoplay)
        {
            StartAutoplay(events);
        }

        var watch = new GameObject("(simulation)").AddComponent<LineWatch>();
        watch.Line = line;
        watch.Contacts = lineObject!.AddComponent<LineContacts>();
        watch.Contacts.Line = line;
        return new LineHooks(watch);
    }

    /// <summary>
    /// For a scene loaded while the simulation runs: its line plays itself when asked (its start taps
    /// are pressed from inside the scene, counted from the switch), and it is watched for the report.
    /// </summary>
    public static LineHooks? AttachLater(SimulateOptions options)
    {
        var lineObject = GameObject.Find("MainLine");
        if (lineObject?.GetComponent<MainLine>() is not { } line)
        {
            return null;
        }

        var watch = new GameObject("(simulation)").AddComponent<LineWatch>();
        watch.Line = line;
        watch.Contacts = lineObject.AddComponent<LineContacts>();
        watch.Contacts.Line = line;
        if (options.Autoplay)
        {
            line.AUTO = true;
            watch.GameObject.AddComponent<StartTaps>();
        }

        return new LineHooks(watch);
    }

    /// <summary>Sets the scene's line to autoplay and adds its two up-arrow start taps.</summary>
    public static void StartAutoplay(List<ScriptedEvent> events)
    {
        if (GameObject.Find("MainLine")?.GetComponent<MainLine>() is not { } line)
        {
            return;
        }

        line.AUTO = true;
        foreach (var t in new[] { FirstTap, SecondTap })
        {
            events.Add(new ScriptedEvent { Time = t, Key = KeyCode.UpArrow, Press = true });
            events.Add(new ScriptedEvent { Time = t + 0.05, Key = KeyCode.UpArrow, Press = false });
        }
    }

    /// <summary>Where and how the line's runs ended other than by winning, in order.</summary>
    public IReadOnlyList<LineDeath> DeathList => watch.DeathList;

    /// <summary>Where the line is now.</summary>
    public Vector3 LinePosition => watch.Line!.Transform.Position;

    public JsonObject Report() => new()
    {
        ["won"] = watch.Line!.Win,
        ["percentage"] = watch.Line.NowPercentage,
        ["diamonds"] = watch.Line.PickDiamondCount,
        // Crowns are read from the crown objects, gone once the level is left: the last count seen.
        ["crowns"] = watch.Line ? watch.Line.GetPickCrownCount() : watch.Crowns,
        ["deaths"] = watch.Deaths,
        ["revives"] = watch.Revives,
        ["drift"] = Platform.Data.JsonOutput.Number(Math.Round(watch.Drift, 6)),
        ["runTime"] = Platform.Data.JsonOutput.Number(Math.Round(watch.TotalRunTime, 4)),
    };
}

/// <summary>
/// Watches the line just before its own frame step, when its flags say whether it runs in this
/// frame: deaths, revives, and how far the song and the line drift apart while it runs.
/// </summary>
[ExecutionOrder(-100000)]
sealed class LineWatch : Behaviour
{
    public MainLine? Line;
    public LineContacts? Contacts;
    public readonly List<LineDeath> DeathList = [];
    public int Deaths;
    public int Revives;
    public double Drift;
    public double TotalRunTime;
    public int Crowns;

    bool wasAlive = true;
    bool wasMoving;
    bool died;
    double lastSongTime;
    double songAtStart;
    double runTime;

    public override void Update()
    {
        if (Line is null || !Line)
        {
            return;
        }

        Crowns = Line.GetPickCrownCount();
        bool alive = Line.isAlive;
        if (wasAlive && !alive && Line.start)
        {
            Deaths++;
            died = true;
            DeathList.Add(Contacts?.Describe(Line, lastSongTime) ?? new LineDeath(lastSongTime, Line.Transform.Position, "the run ended"));
        }
        else if (!wasAlive && alive && died)
        {
            Revives++;
            died = false;
        }

        wasAlive = alive;
        double song = Line.start_audio is { } a ? a.TimeAsDouble : 0;
        // The line's own motion goes on after a fall (it drops out of view), but its run has ended
        // there, as it does on a wall and at the win: the run stops with its percentage.
        bool moving = Line.start && Line.DelayStart && !Line.Over && !Line.Is_Stop && !Line.PercentageStop;
        if (moving)
        {
            if (!wasMoving)
            {
                songAtStart = lastSongTime;
                runTime = 0;
            }

            runTime += Time.DeltaTime;
            TotalRunTime += Time.DeltaTime;
            Drift = song - songAtStart - runTime;
        }

        wasMoving = moving;
        lastSongTime = song;
    }
}

/// <summary>Autoplay's two start taps for a level reached by a scene change, on the real-time clock from the switch.</summary>
sealed class StartTaps : Behaviour
{
    double since;
    int next;

    public override void Update()
    {
        double[] taps = [LineHooks.FirstTap, LineHooks.SecondTap];
        since += Time.UnscaledDeltaTime;
        var input = Engine.Require().Input;
        if (next < taps.Length && since >= taps[next])
        {
            input.QueueKey(KeyCode.UpArrow, true);
            input.QueueKey(KeyCode.UpArrow, false);
            next++;
        }
    }
}

/// <summary>How one run of the line ended: the song time, where the line was, and what ended it.</summary>
public sealed record LineDeath(double SongTime, Vector3 Position, string Cause);

/// <summary>
/// Rides on the line's own object, where its contacts are heard: the last wall it touched and the last
/// fall zone it entered, with where the line was at that moment, so a lost run can say what ended it.
/// </summary>
sealed class LineContacts : Behaviour
{
    public MainLine? Line;
    string? wall;
    Vector3 wallAt;
    double wallTime;
    string? fallZone;
    Vector3 fallAt;
    double fallTime;

    double SongTime => Line?.start_audio is { } a ? a.TimeAsDouble : 0;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.CompareTag("Wall"))
        {
            wall = collision.Collider.GameObject.Name;
            wallAt = Transform.Position;
            wallTime = SongTime;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CameraStop>() is not null)
        {
            fallZone = other.GameObject.Name;
            fallAt = Transform.Position;
            fallTime = SongTime;
        }
    }

    public LineDeath Describe(MainLine line, double songTime)
    {
        LineDeath death = line.Over && wall is not null
            ? new(wallTime, wallAt, $"hit the wall '{wall}'")
            : fallZone is not null
                ? new(fallTime, fallAt, $"fell off the track into the fall zone '{fallZone}'")
                : new(songTime, line.Transform.Position, line.Over ? "hit something that ends the run" : "the run ended");
        wall = fallZone = null;
        return death;
    }
}
