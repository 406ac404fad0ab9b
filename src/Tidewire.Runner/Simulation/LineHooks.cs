using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Game.Level;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Runner.Simulation;

/// <summary>What a simulation does for a scene with a line: autoplay's start taps, and the line's part of the report.</summary>
internal sealed class LineHooks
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

    public JsonObject Report() => new()
    {
        ["won"] = watch.Line!.Win,
        ["percentage"] = watch.Line.NowPercentage,
        ["diamonds"] = watch.Line.PickDiamondCount,
        ["crowns"] = watch.Line.GetPickCrownCount(),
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
internal sealed class LineWatch : Behaviour
{
    public MainLine? Line;
    public int Deaths;
    public int Revives;
    public double Drift;
    public double TotalRunTime;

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

        bool alive = Line.isAlive;
        if (wasAlive && !alive && Line.start)
        {
            Deaths++;
            died = true;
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
