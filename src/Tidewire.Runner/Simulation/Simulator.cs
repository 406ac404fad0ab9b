using Tidewire.Game.JumpGame;
using Tidewire.Game.Level.Replay;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.Runner.Simulation;

/// <summary>Runs a scene headless at a fixed frame rate with scripted input and reports what happened.</summary>
public sealed class Simulator
{
    readonly SimulateOptions options;

    public Simulator(SimulateOptions options) => this.options = options;

    /// <summary>Content root to load from; defaults to content/ beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Clips put in the asset store before the scene loads: a player's recording, decoded once for every run of its level.</summary>
    public IReadOnlyList<(string Path, Platform.Audio.AudioClip Clip)> Clips { get; init; } = [];

    /// <summary>Extra scripted events (tests add taps computed from a level).</summary>
    public List<ScriptedEvent> ExtraInput { get; } = [];

    /// <summary>Called before every frame with the engine and the frame number about to run (1 is the first).</summary>
    public Action<Engine, int>? BeforeFrame { get; init; }

    /// <summary>How the line's runs ended other than by winning (scenes with a line).</summary>
    public IReadOnlyList<LineDeath> LineDeaths { get; private set; } = [];

    /// <summary>Where the line was after the last frame; null without a line.</summary>
    public System.Numerics.Vector3? LineEndPosition { get; private set; }

    /// <summary>The engine of the last run, for callers that look further than the report.</summary>
    public Engine? Engine { get; private set; }

    /// <summary>The replay of the level's run when it ended (the one kept beside the progress), or the replay played back.</summary>
    public ReplayRun? Replay { get; private set; }

    public SimulationReport Run()
    {
        // Files the scene writes (announcement caches) stay out of the player's folder, and go with
        // the run also when the scene or an input file cannot be read.
        string folder = Directory.CreateTempSubdirectory("tidewire-simulate-").FullName;
        try
        {
            return RunIn(folder);
        }
        finally
        {
            TryDelete(folder);
        }
    }

    SimulationReport RunIn(string dataFolder)
    {
        var engine = GameSetup.CreateEngine(ContentRoot);
        Engine = engine;
        var watched = options.ReplayFile is { } replayFile ? ReplayToWatch(engine, replayFile) : null;
        string scene = watched?.Scene ?? options.Scene;
        var report = new SimulationReport { Scene = scene, Fps = options.Fps };
        engine.LogReceived += e =>
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception)
            {
                report.Errors.Add(e);
            }
        };

        engine.Prefs = PreferenceStore.InMemory();
        // Frame-exact: later loads (a replay) switch on the frame they are asked for.
        engine.Scenes.LoadsInBackground = false;
        PersistentData.Path = dataFolder;
        if (options.PrefsFile is not null)
        {
            engine.Prefs.LoadFrom(options.PrefsFile);
        }

        var events = new List<ScriptedEvent>(ExtraInput);
        if (options.InputFile is not null)
        {
            events.AddRange(InputScript.Parse(Platform.Data.InputFile.ReadText(options.InputFile), options.InputFile));
        }

        var host = new HeadlessHost(engine, 1.0 / options.Fps);
        if (options.Seed is { } seed)
        {
            JumpRandom.Reseed(seed);
        }

        engine.Scenes.SceneLoaded += scene => report.ScenesVisited.Add(scene.Name);
        foreach (var (path, clip) in Clips)
        {
            engine.Scenes.Assets.Add(path, clip);
        }

        if (watched is not null)
        {
            LineReplay.WatchNext(engine, watched);
        }

        if (options.Practice is { } practice)
        {
            // The point is checked against the first scene before any frame runs; what was read is the scene loaded.
            var (file, document) = FirstScene.Check(engine.Scenes, scene);
            practice.CheckPoint(document);
            engine.Scenes.UseParsed(file, document);
            practice.Arm();
        }

        GameSetup.LoadFirstScene(engine, scene);
        foreach (var (path, value) in options.Sets)
        {
            FieldPath.Write(engine, path, value);
        }

        var hooks = LineHooks.Attach(engine, options, events);
        // A simulation goes on through scene changes (menu to level and back): each new scene with a
        // line gets the same hooks; the report keeps the last line's run. The jump game alike.
        engine.Scenes.SceneLoaded += _ => hooks = LineHooks.AttachLater(options) ?? hooks;
        var jump = JumpHooks.Attach();
        engine.Scenes.SceneLoaded += _ => jump = JumpHooks.Attach() ?? jump;
        host.Script = new ScriptedInput(events);
        // A replay without a set length stops a second after its end is shown.
        int? stopAt = null;
        bool openEnded = watched is not null && options.Frames is null && options.Seconds is null;
        for (int frame = 1; frame <= options.FrameCount && !engine.QuitRequested && frame != stopAt; frame++)
        {
            BeforeFrame?.Invoke(engine, frame);
            host.Step();
            jump?.AfterFrame();
            if (openEnded && stopAt is null && LineReplay.For(engine)?.Finished is not null)
            {
                stopAt = frame + 1 + (int)Math.Ceiling(options.Fps);
            }
        }

        Replay = LineReplay.For(engine)?.Finished;
        if (options.RecordFile is { } record)
        {
            if (Replay is null)
            {
                report.Errors.Add(new LogEntry(LogLevel.Error, "the run did not end in the simulated time: there is no replay to write", "", "record"));
            }
            else
            {
                ReplayFile.Write(record, Replay);
            }
        }

        report.ActiveScene = engine.Scenes.ActiveScene.Name;
        // Exceptions counted rather than written each frame get their totals into the report.
        Log.FlushRepeats();
        report.Frames = engine.Clock.FrameCount;
        report.GameTime = engine.Clock.TimePrecise;
        report.RealTime = host.Elapsed;
        foreach (var path in options.Dumps)
        {
            try
            {
                report.Dumps[path] = FieldPath.Read(engine, path);
            }
            catch (ArgumentException ex)
            {
                report.Errors.Add(new LogEntry(LogLevel.Error, ex.Message, "", "dump"));
            }
        }

        foreach (var (key, value) in engine.Prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            report.Prefs[key] = FieldPath.ToJson(value);
        }

        report.Line = hooks?.Report();
        report.Jump = jump?.Report();
        LineDeaths = hooks?.DeathList ?? [];
        LineEndPosition = hooks?.LinePosition;
        return report;
    }

    /// <summary>The replay file read and checked against the installed level; a changed level is refused.</summary>
    ReplayRun ReplayToWatch(Engine engine, string file) => ReplayCheck.Read(engine.Scenes, file, options.Scene.Length > 0 ? options.Scene : null);

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
