/*
 * Turns the arguments of a simulated run into one options record and works out how many frames
 * that run may take. Parse walks the list once with an index that the option readers move past the
 * values they use, then checks the combinations that only make sense together and builds the
 * record. What it refuses itself it throws as an ArgumentException, whose message SimulateCommand
 * shows to the user. Simulator reads the finished record, and FrameCount bounds its frame loop.
 * File names are only stored here; SimulateCommand checks the input, preference and replay files
 * before the run starts.
 */
using System.Globalization;

namespace Tidewire.Runner.Simulation;

/// <summary>The arguments of `tidewire simulate`.</summary>
public sealed record SimulateOptions
{
    /// <summary>
    /// Empty when only --replay was given: Simulator then takes the scene from the replay and
    /// passes null, not a name, to the replay check.
    /// </summary>
    public required string Scene { get; init; }
    public string? InputFile { get; init; }
    /// <summary>
    /// Parse never lets this and Seconds both be set. When both are null FrameCount uses a default
    /// length, and Simulator lets a replay stop soon after it finishes.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public double Fps { get; init; } = 60;
    public string? PrefsFile { get; init; }
    public List<string> Dumps { get; init; } = [];
    public List<(string Path, string Value)> Sets { get; init; } = [];
    public bool Autoplay { get; init; }

    /// <summary>Fixes the jump game's chance (floor gaps, sizes, directions, sky colours) so a run can be replayed.</summary>
    public int? Seed { get; init; }

    /// <summary>A recorded run to play back in place of the player (its level is the scene).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Where to write the run's replay when it ends.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Longest a replay plays when no --frames or --seconds is given: it stops a second after its end.</summary>
    public const double ReplaySeconds = 3600;
    /// <summary>The first level started is practised from a point at a speed.</summary>
    public PracticeOptions? Practice { get; init; }

    /// <summary>Most frames one run may take (about 46 hours at 60 fps; a whole level is some thousands).</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>Longest run in game seconds, and the fastest fixed frame rate.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>
    /// MaxFrames also limits the product of rate and length: at this rate the longest --seconds
    /// that Parse accepts is 10,000.
    /// </summary>
    public const double MaxFps = 1_000;

    /// <summary>
    /// A raw string ends without the line break before its closing quotes, so the "\n" pieces keep
    /// the practice options on lines of their own. As a const it needs PracticeOptions.Usage to be
    /// a const too.
    /// </summary>
    public const string Usage = """
        usage: tidewire simulate SCENE [options]
               tidewire simulate --replay FILE [options]
          SCENE                                a scene name or number from content/scenes/scenes.json, or a scene file,
                                               or a level of your own song: its id (tidewire import prints it) or its folder
          --replay FILE                        plays a recorded run back (its level is the scene; runs to its end); refused when the level changed
          --record FILE                        writes the run's replay to FILE when the run ends
          --input FILE                         scripted input: a JSON list of timed taps, keys and pointer moves
          --frames N                           frames to run (default: 10 seconds' worth)
          --seconds S                          seconds of game time to run, instead of --frames
          --fps F                              frames per second of the fixed frame time (default 60)
          --prefs FILE                         seeds the preference store from a preference file (kept in memory)
          --dump OBJECT/Component/field        reports a value at the end (repeatable)
          --set OBJECT/Component/field=VALUE   sets a value before the first frame (repeatable)
          --autoplay                           level scenes: the line plays itself
          --seed N                             the jump game's floors and sky colours from seed N, so a run replays
        """ + "\n" + PracticeOptions.Usage + "\n" + """
          --help                               this text
        prints a JSON report; exit code 0 when no error was logged, 1 when one was, 2 when it could not run
        """;

    /// <summary>Parses the arguments after "simulate"; throws ArgumentException with a message for the user.</summary>
    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        // Null means "not given", which the checks after the loop depend on. Repeating an option
        // such as --input or --frames overwrites the earlier value, while --dump and --set collect
        // theirs in lists.
        string? scene = null;
        string? input = null;
        string? prefs = null;
        int? frames = null;
        double? seconds = null;
        double fps = 60;
        bool autoplay = false;
        int? seed = null;
        string? replay = null;
        string? record = null;
        string? practiceFrom = null;
        int? practiceSpeed = null;
        var dumps = new List<string>();
        var sets = new List<(string, string)>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Hands over the loop index by reference so that the helper can step past the value it
            // takes; otherwise the loop would read that value again as an argument of its own.
            string Next()
            {
                return Commands.CommandLine.Value(args, ref i);
            }

            switch (a)
            {
                case "--input":
                    input = Next();
                    break;
                case "--frames":
                    frames = PositiveInt(a, Next(), MaxFrames);
                    break;
                case "--seconds":
                    seconds = PositiveDouble(a, Next(), MaxSeconds);
                    break;
                case "--fps":
                    fps = PositiveDouble(a, Next(), MaxFps);
                    break;
                case "--prefs":
                    prefs = Next();
                    break;
                case "--dump":
                    // "--dump A/B/c D/E/f" and "--dump A/B/c --dump D/E/f" both work.
                    dumps.Add(CheckPath(Next()));
                    // Looks ahead without consuming, so in "--dump A/B/c level1" the word level1
                    // is left for the next turn of the loop, which reads it as the scene.
                    while (i + 1 < args.Count && LooksLikeFieldPath(args[i + 1]))
                    {
                        dumps.Add(args[++i]);
                    }

                    break;
                case "--set":
                    var v = Next();
                    int eq = v.IndexOf('=', StringComparison.Ordinal);
                    // The split is at the first '=', so the value may be empty or hold further
                    // ones: "A/B/c=x=y" sets A/B/c to "x=y". An index of -1 means there is no '=',
                    // and 0 means nothing stands before it; both are refused.
                    if (eq <= 0)
                    {
                        throw new ArgumentException($"--set wants OBJECT/Component/field=VALUE, got '{v}'");
                    }

                    sets.Add((CheckPath(v[..eq]), v[(eq + 1)..]));
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--replay":
                    replay = Next();
                    break;
                case "--record":
                    record = Next();
                    break;
                case "--seed":
                    var n = Next();
                    // Zero and negative seeds are accepted, unlike in PositiveInt. A number too
                    // large for an int fails to parse and is refused like any other text.
                    seed = int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
                        ? parsed
                        : throw new ArgumentException($"--seed wants a whole number, got '{n}'");
                    break;
                // One reader serves both options and fills either variable by reference; they are
                // combined only after the loop, so their order on the command line does not matter
                // here.
                case "--practice-from" or "--speed":
                    PracticeOptions.TryRead(args, ref i, ref practiceFrom, ref practiceSpeed);
                    break;
                default:
                    // Only a double dash marks an option, so a word such as "-x" is taken as the
                    // scene.
                    if (a.StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new ArgumentException($"unknown option '{a}'");
                    }

                    if (scene is not null)
                    {
                        throw new ArgumentException($"one scene only (got '{scene}' and '{a}')");
                    }

                    scene = a;
                    break;
            }
        }

        // A replay can stand in for the scene because it names its own level.
        if (scene is null && replay is null)
        {
            throw new ArgumentException("which scene? give a scene name, number or file");
        }

        if (replay is not null && autoplay)
        {
            throw new ArgumentException("--replay plays a recorded run; it does not go with --autoplay");
        }

        // Only a start point is refused here; --speed on its own passes this check.
        if (replay is not null && practiceFrom is not null)
        {
            throw new ArgumentException("--replay plays a recorded run from its start; it does not go with --practice-from");
        }

        if (frames is not null && seconds is not null)
        {
            throw new ArgumentException("give --frames or --seconds, not both");
        }

        // Bounds the product before FrameCount casts it to int. 86,400 seconds at 60 fps make
        // 5,184,000 frames and pass; at 1,000 fps they make 86,400,000 and are refused. A replay's
        // default of 3,600 seconds is not tested here, but makes at most 3,600,000 frames at the
        // highest rate.
        if ((seconds ?? 10.0) * fps > MaxFrames)
        {
            throw new ArgumentException($"--seconds {seconds ?? 10.0} at {fps} fps makes {(seconds ?? 10.0) * fps:0} frames; a run has at most {MaxFrames:N0}");
        }

        return new SimulateOptions
        {
            Scene = scene ?? "",
            InputFile = input,
            Frames = frames,
            Seconds = seconds,
            Fps = fps,
            PrefsFile = prefs,
            Dumps = dumps,
            Sets = sets,
            Autoplay = autoplay,
            Seed = seed,
            ReplayFile = replay,
            RecordFile = record,
            Practice = PracticeOptions.From(practiceFrom, practiceSpeed),
        };
    }

    /// <summary>Frames to run: --frames, or --seconds at the frame rate, or 10 seconds' worth.</summary>
    public int FrameCount => Frames ?? (int)Math.Ceiling(((Seconds ?? (ReplayFile is null ? 10.0 : ReplaySeconds)) * Fps) - 1e-9);

    /// <summary>
    /// Asks for the same three segments as CheckPath, so a path accepted here is added without a
    /// second check. The .json test keeps a scene file such as content/scenes/a.json from being
    /// swallowed by the --dump before it.
    /// </summary>
    static bool LooksLikeFieldPath(string a) =>
        !a.StartsWith("--", StringComparison.Ordinal) && !a.EndsWith(".json", StringComparison.Ordinal) && a.Split('/').Length >= 3;

    /// <summary>
    /// Checks the shape only: "A/b" is refused, "A/B/c" and deeper paths pass. Whether the path
    /// names anything shows when Simulator reads or writes the field.
    /// </summary>
    static string CheckPath(string p) =>
        p.Split('/').Length >= 3 ? p : throw new ArgumentException($"'{p}' is not OBJECT/Component/field");

    /// <summary>
    /// The invariant culture and integer style allow a sign but no thousands separator, so "1,000"
    /// is refused on every machine. Overflow fails the parse and gets the same message.
    /// </summary>
    static int PositiveInt(string opt, string v, int max) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= max
            ? n
            : throw new ArgumentException($"{opt} wants a whole number from 1 to {max:N0}, got '{v}'");

    /// <summary>
    /// NaN fails d &gt; 0 and infinity fails d &lt;= max, so neither reaches the frame arithmetic.
    /// Exponents are allowed: "1e3" reads as 1000.
    /// </summary>
    static double PositiveDouble(string opt, string v, double max) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 && d <= max
            ? d
            : throw new ArgumentException($"{opt} wants a positive number of at most {max:N0}, got '{v}'");
}
