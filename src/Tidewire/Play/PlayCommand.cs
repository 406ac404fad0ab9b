/*
 * Turns the play arguments into a running game in two stages. Run first reads the arguments and
 * checks files, folders and the first scene on an engine without a window, so bad input is refused
 * before anything appears on screen. It then hands DesktopPlayer.Run three callbacks: one to make
 * the window's engine, one to load the first scene into it, and one called for each frame. The
 * callbacks share Run's local variables, such as the parsed scene, the replay, the event list and
 * the script, so these must be settled before the player starts.
 */
using Tidewire.Game.Level;
using Tidewire.Game.Level.Replay;
using Tidewire.Platform;
using Tidewire.Platform.Demo;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;
using Tidewire.Runner.Commands;
using Tidewire.Runner.Simulation;

namespace Tidewire.Play;

/// <summary><c>tidewire play</c>: the game in a window.</summary>
public static class PlayCommand
{
    /// <summary>The window's first frame counts as this long (its clock starts with it).</summary>
    const double FirstFrame = 1.0 / 60.0;

    public const string ExtraUsage = """
          --input FILE                scripted input (the simulate format), for tests and bug reports
          --autoplay                  levels play themselves (the line's autoplay and its two start taps), also those started from the menu
          --replay FILE               plays a recorded run back in its level (refused when the level changed since)
          --screenshot-every N        also a screenshot every N frames (PATH-FRAME.png beside --screenshot)
          --practice-from POINT       the first level started is practised from start, crownN or sectionN (nothing is stored)
          --speed N                   practice speed in percent: 100, 85 or 70 (default 100)
          --dev                       a development build's run: every error of every scene shown on screen as a red toast
          --music DIR                 also list the song files of DIR in the "My songs" import picker
          --help                      this text
        """;

    public static string Usage => DesktopOptions.Usage + "\n" + ExtraUsage;

    /// <summary>
    /// Returns the player's own exit code, or the code from CommandLine when help is shown, the
    /// arguments are refused or the scene cannot be built.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        // Arguments not recognised below collect here in their given order and are read by
        // DesktopOptions.Parse, which keeps the window options out of this switch.
        var rest = new List<string>();
        string? inputFile = null;
        bool autoplay = false;
        bool dev = false;
        string? replayFile = null;
        ReplayRun? replay = null;
        int every = 0;
        string? practiceFrom = null;
        int? practiceSpeed = null;
        PracticeOptions? practice;
        DesktopOptions options;
        var events = new List<ScriptedEvent>();
        (string File, SceneDocument Document)? checkedScene = null;
        try
        {
            // The index is passed by reference: reading an option's value moves it onto that
            // value, and the loop's own step then moves past it.
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--input":
                        inputFile = CommandLine.ExistingFile("--input", CommandLine.Value(args, ref i));
                        break;
                    case "--autoplay":
                        autoplay = true;
                        break;
                    case "--dev":
                        dev = true;
                        break;
                    case "--replay":
                        replayFile = CommandLine.ExistingFile("--replay", CommandLine.Value(args, ref i));
                        break;
                    case "--music":
                        string music = CommandLine.Value(args, ref i);
                        // Takes effect at once through a static property, before the engine
                        // exists. The path is made absolute, so it does not depend on a later
                        // change of the working directory.
                        Game.MySongs.MusicFolder.Extra = Directory.Exists(music) ? Path.GetFullPath(music) : throw new ArgumentException($"--music: no folder '{music}'");
                        break;
                    case "--screenshot-every":
                        // Zero, negative and non-numeric values are refused, which leaves 0 free
                        // to mean "no periodic screenshots". The message reads args[i] after the
                        // index has moved, so it quotes the value and not the option.
                        every = int.TryParse(CommandLine.Value(args, ref i), out int n) && n > 0 ? n : throw new ArgumentException($"--screenshot-every takes a positive whole number of frames, not '{args[i]}'");
                        break;
                    case "--practice-from" or "--speed":
                        // Start point and speed may come in either order; they are only combined
                        // once the loop has seen all arguments.
                        PracticeOptions.TryRead(args, ref i, ref practiceFrom, ref practiceSpeed);
                        break;
                    default:
                        rest.Add(args[i]);
                        break;
                }
            }

            options = DesktopOptions.Parse(rest);
            practice = PracticeOptions.From(practiceFrom, practiceSpeed);
            // Checked now because the file is written much later, when a missing folder would cost
            // the player the whole run.
            CheckFolder("--screenshot", options.ScreenshotPath);
            if (options.FrameLog is { } frameLog)
            {
                CheckFolder("--frame-log", frameLog);
            }

            if (inputFile is not null)
            {
                events.AddRange(InputScript.Parse(Platform.Data.InputFile.ReadText(inputFile), inputFile));
            }

            // A headless engine checks the scene before any window opens, so a scene the content
            // does not have is refused without one; the window's own engine is made with its backend.
            var engine = GameSetup.CreateEngine();
            if (replayFile is not null)
            {
                if (autoplay || options.Demo || practice is not null)
                {
                    throw new ArgumentException("--replay plays a recorded run; it does not go with --autoplay, --demo or --practice-from");
                }

                // The recorded scene replaces the requested one, so the scene check below and the
                // later load both use the level the run was recorded in.
                replay = ReplayCheck.Read(engine.Scenes, replayFile, options.Scene);
                options.Scene = replay.Scene;
            }

            // The demo is loaded by DemoScene and not from a scene name, so there is nothing to
            // check and checkedScene stays null.
            if (!options.Demo)
            {
                // Building it waits for the window; that it exists and parses is known now, and what was parsed is kept for it.
                checkedScene = FirstScene.Check(engine.Scenes, options.Scene ?? "0");
                // The practice point is looked up in the parsed scene, so a point the level lacks
                // is refused here too.
                practice?.CheckPoint(checkedScene.Value.Document);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or IOException or UnauthorizedAccessException or SceneLoadException)
        {
            // Only the expected kinds of input error end as a refusal with a message; any other
            // exception passes through.
            return CommandLine.Refuse("play", ex.Message);
        }

        // Must be set before the player runs, since the options are handed over with the window
        // still to be opened.
        options.StoredQuality = StoredQuality();
        // Stays null until the scene callback has run, which is why the frame callback uses it
        // with a null check.
        ScriptedInput? script = null;
        // Created stopped and started by the first frame, so time spent opening the window and
        // loading the scene does not make scripted events fall due early.
        var sinceStart = new System.Diagnostics.Stopwatch();
        try
        {
            return DesktopPlayer.Run(
                options,
                engine =>
                {
                    // The parsed document has to be handed over before LoadFirstScene asks for the
                    // scene; otherwise the work done in the check could not be reused.
                    if (checkedScene is { } parsed)
                    {
                        engine.Scenes.UseParsed(parsed.File, parsed.Document);
                    }

                    // Replay and practice are both set up before the scene loads. At most one of
                    // them is present, because the argument check refuses the pair.
                    if (replay is not null)
                    {
                        LineReplay.WatchNext(engine, replay);
                    }

                    practice?.Arm();
                    LoadFirstScene(engine, options, OnScreenLog.WantedFor(dev));
                    if (autoplay)
                    {
                        // Autoplay gets the event list before ScriptedInput is built from it, so
                        // its start taps and the events of --input go through one script.
                        Autoplay.Start(events);
                        Autoplay.FollowSceneChanges(engine);
                    }

                    script = new ScriptedInput(events);
                },
                backend => GameSetup.CreateEngine(backend: backend),
                (engine, frame) =>
                {
                    // Events are due once real time has reached them: the frame about to run ends about
                    // now, and each event keeps its own time inside that frame (the line turns there).
                    if (!sinceStart.IsRunning)
                    {
                        sinceStart.Start();
                    }

                    // On the first frame the elapsed time is about 0, so events up to about 0.017
                    // s are due; half a second later the limit is about 0.517 s.
                    script?.Apply(engine.Input, (int)frame, FirstFrame + sinceStart.Elapsed.TotalSeconds);
                    if (every > 0 && frame % every == 0)
                    {
                        // Dropping the extension gives the common stem: with --screenshot
                        // out/shot.png and --screenshot-every 30, frame 60 goes to shot-00060.png
                        // in the same folder. Frame numbers above 99999 simply take more digits.
                        var stem = Path.ChangeExtension(Path.GetFullPath(options.ScreenshotPath), null);
                        ScreenCapture.CaptureScreenshot($"{stem}-{frame:D5}.png");
                    }
                });
        }
        catch (SceneLoadException ex)
        {
            // A scene that parses but cannot be built (a component or asset it names is missing).
            return CommandLine.Fail("play", ex.Message, CommandLine.BadArguments);
        }
    }

    /// <summary>
    /// The path is made absolute first, so a bare file name is checked against the working
    /// directory. A root path has no parent folder and passes. The exception is caught in Run and
    /// becomes a refusal.
    /// </summary>
    static void CheckFolder(string option, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            throw new ArgumentException($"{option}: no folder '{folder}' to write '{path}' in");
        }
    }

    /// <summary>The quality level the player chose in an earlier run, read before the window opens.</summary>
    static int? StoredQuality()
    {
        // A look only: opening the store here would repair a damaged file before the game's own
        // store opens it, and the player would never hear of the damage.
        return PreferenceStore.Peek(UserDataFolder.PreferenceFile).TryGetValue(QualitySettings.QualityLevelKey, out var level) && level is int i ? i : null;
    }

    /// <summary>
    /// Runs inside the player's scene callback, once the window's engine exists.
    /// </summary>
    static void LoadFirstScene(Engine engine, DesktopOptions options, bool onScreenLog)
    {
        // The store is attached before any scene is loaded, so scene code that reads preferences
        // finds the player's own.
        engine.Prefs = PreferenceStore.OpenDefault();
        if (options.Demo)
        {
            // The demo returns here, so it gets no on-screen log even with --dev.
            DemoScene.Load(engine);
            return;
        }

        // The default "0" must match the one used in Run's scene check, or the scene checked would
        // not be the scene loaded.
        GameSetup.LoadFirstScene(engine, options.Scene ?? "0");
        if (onScreenLog)
        {
            OnScreenLog.Open();
        }
    }
}
