/*
 * Hands argument lists to ConsoleCapture.Run and judges what comes back: the exit code, standard
 * output and standard error. Two tables cover refused arguments (exit code 2, message on standard
 * error) and help (exit code 0, text on standard output); the other tests write or copy files
 * first and then run beats, song, simulate or levelgen on them. Those files go into a temporary
 * folder that belongs to one test case, so the content shipped beside the tests is read but not
 * changed. Rooted and CopyFolder lead from that shipped content to the arguments and the private
 * copies.
 */
using System.Text.RegularExpressions;

namespace Tidewire.Tests;

/// <summary>What a person typing a wrong command sees: one line naming the problem, exit code 2, never a stack trace.</summary>
public sealed partial class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, a row of a theory included, so cases
    /// can reuse names such as "content" or "demo.wav" without meeting one another's files.
    /// </summary>
    readonly string temp = Directory.CreateTempSubdirectory("tidewire-cli-").FullName;

    /// <summary>
    /// Runs after the case, whether it passed or failed. The delete has to be recursive, since a
    /// plain one throws on a folder that still holds files.
    /// </summary>
    public void Dispose() => Directory.Delete(temp, true);

    /// <summary>
    /// In a row the first string is the piece of message to look for and the rest become the
    /// arguments: ("--scene needs a value", "play", "--scene") runs `play --scene`. Pieces such as
    /// "--input: '" stop where a path that differs by machine begins. Some rows fail on a
    /// combination of values: 36000 seconds and 1000 fps are each within their limits, but multiply
    /// to 36,000,000 frames, above the 10,000,000 allowed. The --practice-from rows spell out
    /// FirstLight's points, so a change to that level's sections or crowns must be made here too.
    /// </summary>
    [Theory]
    // play: the scene
    [InlineData("there is no scene number 17", "play", "--scene", "17")]
    [InlineData("there is no scene number 15", "play", "--scene", "15")]
    [InlineData("there is no scene number -1", "play", "--scene", "-1")]
    [InlineData("there is no scene 'Foo'", "play", "--scene", "Foo")]
    [InlineData("no scene file 'nowhere.scene.json'", "play", "--scene", "nowhere.scene.json")]
    [InlineData("--scene needs a value", "play", "--scene")]
    [InlineData("there is no scene number 17", "--scene", "17")]
    // play: numbers
    [InlineData("--quality needs a value", "play", "--quality")]
    [InlineData("--quality takes a whole number from 0 to 6, not 'x'", "play", "--quality", "x")]
    [InlineData("--quality takes a whole number from 0 to 6, not '7'", "play", "--quality", "7")]
    [InlineData("--width takes a whole number", "play", "--width", "wide")]
    [InlineData("--height takes a whole number", "play", "--height", "0")]
    [InlineData("--fps takes a whole number from 0 to 1000", "play", "--fps", "5000")]
    [InlineData("--frames takes a whole number", "play", "--frames", "-2")]
    [InlineData("--screenshot-after takes a whole number", "play", "--screenshot-after", "soon")]
    [InlineData("--screenshot-every takes a positive whole number", "play", "--screenshot-every", "0")]
    [InlineData("--screenshot-every needs a value", "play", "--screenshot-every")]
    [InlineData("--quality takes a whole number from 0 to 6, not '--fullscreen'", "play", "--quality", "--fullscreen")]
    // play: files and combinations
    [InlineData("--input: no file", "play", "--input", "/no/such/taps.json")]
    [InlineData("--input needs a value", "play", "--input")]
    [InlineData("--screenshot: no folder", "play", "--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--exit needs --screenshot-after", "play", "--exit")]
    [InlineData("--frame-log: no folder", "play", "--frame-log", "/no/such/folder/frames.csv")]
    [InlineData("--frame-log needs a value", "play", "--frame-log")]
    [InlineData("which level? give a SCENE", "bench", "play")]
    [InlineData("there is no scene 'Foo'", "bench", "play", "Foo")]
    [InlineData("--seconds takes a number of seconds from 2 to 3600, not '1'", "bench", "play", "FirstLight", "--seconds", "1")]
    [InlineData("--quality takes a whole number from 0 to 6, not '9'", "bench", "play", "FirstLight", "--quality", "9")]
    [InlineData("unknown option '--fast'", "bench", "play", "FirstLight", "--fast")]
    [InlineData("unknown option '--fast'", "play", "--fast")]
    [InlineData("--practice-from crown9: FirstLight has no such point; it has start, section2, crown1, section3", "play", "--scene", "FirstLight", "--practice-from", "crown9")]
    [InlineData("--practice-from section8: FirstLight has no such point; it has start, section2, crown1, section3", "play", "--scene", "FirstLight", "--practice-from", "section8")]
    // simulate
    [InlineData("which scene?", "simulate")]
    [InlineData("there is no scene number 17", "simulate", "17")]
    [InlineData("there is no scene 'Foo'", "simulate", "Foo")]
    [InlineData("no scene file", "simulate", "nowhere.scene.json")]
    [InlineData("--frames wants a whole number from 1 to 10,000,000, got 'x'", "simulate", "0", "--frames", "x")]
    [InlineData("--frames wants a whole number from 1 to 10,000,000, got '20000000'", "simulate", "0", "--frames", "20000000")]
    [InlineData("--fps wants a positive number of at most 1,000, got '0'", "simulate", "0", "--fps", "0")]
    [InlineData("--seconds wants a positive number of at most 86,400, got '1e300'", "simulate", "0", "--seconds", "1e300")]
    [InlineData("makes 36000000 frames; a run has at most 10,000,000", "simulate", "0", "--seconds", "36000", "--fps", "1000")]
    [InlineData("--seconds needs a value", "simulate", "0", "--seconds")]
    [InlineData("give --frames or --seconds, not both", "simulate", "0", "--frames", "2", "--seconds", "1")]
    [InlineData("--input: no file", "simulate", "0", "--input", "/no/such/taps.json")]
    [InlineData("--prefs: no file", "simulate", "0", "--prefs", "/no/such/prefs.json")]
    [InlineData("--replay: no file", "simulate", "--replay", "/no/such/run.json")]
    [InlineData("--replay needs a value", "simulate", "--replay")]
    [InlineData("--replay: no file", "play", "--replay", "/no/such/run.json")]
    [InlineData("unknown option '--fast'", "simulate", "0", "--fast")]
    [InlineData("--practice-from crown9: FirstLight has no such point; it has start, section2, crown1, section3", "simulate", "FirstLight", "--practice-from", "crown9")]
    [InlineData("--practice-from section8: FirstLight has no such point; it has start, section2, crown1, section3", "simulate", "FirstLight", "--practice-from", "section8", "--speed", "70")]
    [InlineData("is a folder, not a scene file", "simulate", "content/scenes/")]
    [InlineData("--input: '", "simulate", "0", "--input", "content/levels/")]
    [InlineData("--prefs: '", "simulate", "0", "--prefs", "content/")]
    [InlineData("no object named 'Nobody'", "simulate", "0", "--frames", "1", "--set", "Nobody/MainLine/AUTO=true")]
    // the level tools and the benchmark
    [InlineData("which level?", "levelgen")]
    [InlineData("the level script: no file", "levelgen", "/no/such/x.level.json")]
    [InlineData("-o needs a value", "levelgen", "content/levels/first-light.level.json", "-o")]
    [InlineData("--content: no folder", "levelgen", "content/levels/first-light.level.json", "--content", "/no/such/content")]
    [InlineData("unknown option '--fast'", "levelgen", "--fast")]
    [InlineData("the level script: '", "levelgen", "content/levels/")]
    [InlineData("which song?", "song")]
    [InlineData("is a folder, not a file", "song", "content/songs/", "-o", "x.wav")]
    [InlineData("the song: no file", "song", "/no/such/x.song.json", "-o", "x.wav")]
    [InlineData("where to? give -o OUT.wav", "song", "content/songs/first-light.song.json")]
    [InlineData("--boxes needs a value", "bench", "render", "--boxes")]
    [InlineData("--frames takes a whole number from 1 to 1,000,000, not '0'", "bench", "render", "--frames", "0")]
    [InlineData("--boxes takes a whole number from 1 to 1,000,000, not '5000000'", "bench", "render", "--boxes", "5000000")]
    [InlineData("unknown option '--fast'", "bench", "render", "--fast")]
    [InlineData("the benchmarks here are 'tidewire bench render'", "bench")]
    [InlineData("--runs takes a positive whole number, not '0'", "bench", "load", "--runs", "0")]
    [InlineData("which sound? give a sound file, or --evaluate", "beats")]
    [InlineData("the sound: no file", "beats", "/no/such/song.mp3")]
    [InlineData("is not a .wav, .ogg, .flac, .mp3 file", "beats", "content/songs/demo.song.json")]
    [InlineData("--evaluate takes no sound file", "beats", "--evaluate", "content/songs/demo.song.json")]
    [InlineData("--song: no song 'nope'", "beats", "--evaluate", "--song", "nope")]
    [InlineData("--content: no songs folder", "beats", "--evaluate", "--content", "/no/such/content")]
    [InlineData("unknown option '--fast'", "beats", "--fast")]
    [InlineData("unknown command 'frobnicate'", "frobnicate")]
    public void A_bad_argument_is_one_line_on_standard_error_and_exit_code_2(string problem, params string[] args)
    {
        // Rooting the content/ arguments frees the rows from the working directory. Without it, a
        // row meant to meet a folder or a file of the wrong type could end in a "no file" message
        // instead.
        var result = ConsoleCapture.Run(Rooted(args));

        Assert.Equal(2, result.ExitCode);
        // A refusal must leave standard output empty, so that a script reading the command's
        // output does not take the message for a result.
        Assert.Empty(result.Out);
        // Fails on no line as well as on two or more, and returns the one line for the checks
        // below.
        var line = Assert.Single(result.ErrorLines);
        // Checks the program's name and not a command after it, because the table also has calls
        // that name no command or an unknown one.
        Assert.StartsWith("tidewire", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        // .NET starts the frames of a stack trace with three spaces and "at".
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
        // Catches an exception's type name put into the message itself, which would still pass as
        // a single line.
        Assert.DoesNotContain("Exception", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A row holds the arguments and the names its help must list, positional ones such as SCENE
    /// included. The row `--scene 0 -h` shows that help is given even when other arguments come
    /// before the flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, new[] { "play", "simulate", "levelgen", "song", "bench render" })]
    [InlineData(new[] { "help" }, new[] { "play", "simulate", "levelgen", "song", "bench render" })]
    [InlineData(new[] { "play", "--help" }, new[] { "--width", "--height", "--fullscreen", "--quality", "--fps", "--scene", "--demo", "--screenshot-after", "--screenshot", "--exit", "--frames", "--input", "--autoplay", "--replay", "--screenshot-every" })]
    [InlineData(new[] { "--scene", "0", "-h" }, new[] { "--width", "--scene", "--screenshot-every" })]
    [InlineData(new[] { "simulate", "--help" }, new[] { "SCENE", "--input", "--frames", "--seconds", "--fps", "--prefs", "--dump", "--set", "--autoplay", "--replay", "--record" })]
    [InlineData(new[] { "levelgen", "--help" }, new[] { "LEVEL.json", "-o", "--content" })]
    [InlineData(new[] { "song", "--help" }, new[] { "SONG.json", "-o" })]
    [InlineData(new[] { "beats", "--help" }, new[] { "--evaluate", "--content", "--plain", "--song" })]
    [InlineData(new[] { "bench", "render", "--help" }, new[] { "--boxes", "--frames" })]
    public void Help_prints_the_usage_with_each_option_on_its_own_line(string[] args, string[] options)
    {
        var result = ConsoleCapture.Run(args);

        Assert.Equal(0, result.ExitCode);
        // The reverse of a refusal: help that was asked for is a result, so it belongs on standard
        // output and standard error stays empty.
        Assert.Empty(result.Error);
        Assert.StartsWith("usage: tidewire", result.Out, StringComparison.Ordinal);
        var lines = result.Out.Split('\n');
        // Looks for the listed names and no others, so an option added to the help goes unnoticed
        // here until it is added to its row.
        foreach (var option in options)
        {
            // The option opens its line, and nothing on that line before the description is another option.
            Assert.Contains(lines, l => OptionLine().Match(l) is { Success: true } m && m.Groups["option"].Value == option);
        }

        // Goes over the whole help text, not just the names in the row. A line "  --width N
        // --height N    size" gives the option "--width" and the args " N --height N"; the " -" in
        // those args makes the test fail. Lines that open with a command or a positional name are
        // passed over, as their option has no leading dash.
        Assert.DoesNotContain(lines, l => OptionLine().Match(l) is { Success: true } m
            && m.Groups["option"].Value.StartsWith('-') && m.Groups["args"].Value.Contains(" -", StringComparison.Ordinal));
    }

    [Fact]
    public void Beats_prints_the_tempo_and_beats_of_a_sound_file()
    {
        // The demo song rendered to a WAV file, as a player's file would be.
        var clip = Platform.Audio.Songs.SongLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "songs", "demo.song.json"), cacheFolder: null);
        var wav = Path.Combine(temp, "demo.wav");
        // Saving to WAV leaves the command nothing but the sound, while the clip in memory keeps
        // the event track that serves as the answer key below.
        Platform.Audio.WavFile.Save(wav, clip);

        var result = ConsoleCapture.Run("beats", wav);

        Assert.Equal(0, result.ExitCode);
        Assert.Empty(result.Error);
        Assert.Contains("120.00 bpm", result.Out, StringComparison.Ordinal);
        // The second line of output holds the beat times, parted by single spaces. Parsing with
        // the invariant culture keeps "0.5" a half on machines that write decimals with a comma,
        // and anything that is not a number on that line throws and fails the test.
        var times = result.Out.Split('\n')[1].Split(' ').Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Compares the detected times with the clip's own "beats" track. An F-measure counts both
        // missed and surplus beats against the result, with 1 as a perfect score, so 0.9 leaves
        // room for a few errors. The song must carry that track, or the null reference fails the
        // test.
        Assert.True(Platform.Audio.Beats.BeatScore.FMeasure(times, clip.GetEventTrack("beats")!.Times) >= 0.9);
    }

    [Theory]
    [InlineData("song", "{\"bpm\":120,\"bars\":1,\"tracks\":[{\"name\":\"x\\u001b[2Jy\",\"pattern\":\"C4\"}]}", ".song.json", "'x\\u001B[2Jy' is not an instrument")]
    [InlineData("simulate", "{\"objects\":[{\"name\":\"a\\u001b[31m\",\"components\":[{\"type\":\"No\\u001b]0;t\\u0007\"}]}]}", ".scene.json", "object 'a\\u001B[31m': unknown component type 'No\\u001B]0;t\\u0007'")]
    public void A_file_that_names_things_with_terminal_escapes_is_reported_without_them(string command, string text, string extension, string said)
    {
        string file = Path.Combine(temp, "escapes" + extension);
        File.WriteAllText(file, text);
        // The song command gets an output path because without one it is refused for that instead,
        // with "where to? give -o OUT.wav".
        var result = command == "song" ? ConsoleCapture.Run("song", file, "-o", Path.Combine(temp, "x.wav")) : ConsoleCapture.Run("simulate", file, "--frames", "2");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(said, Assert.Single(result.ErrorLines), StringComparison.Ordinal);
        // Looks at the characters themselves: any control character other than the newline fails,
        // so a raw escape or bell is caught even if the escaped form is printed as well.
        Assert.DoesNotContain(result.Error, c => char.IsControl(c) && c != '\n');
    }

    /// <summary>
    /// Runs levelgen without -o, so the command has to work out the place from the script's:
    /// content/levels/first-light.level.json leads to content/scenes/levels/first-light.scene.json.
    /// </summary>
    [Fact]
    public void Levelgen_writes_the_scene_where_the_game_looks_for_it()
    {
        var content = Path.Combine(temp, "content");
        // The command writes into the content folder its script lies in, so it is given a copy;
        // other tests read the shipped one.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var script = Path.Combine(content, "levels", "first-light.level.json");
        var wanted = Path.Combine(content, "scenes", "levels", "first-light.scene.json");
        // The copy brings the shipped scene along. With that removed, a file found here later must
        // have come from the command.
        File.Delete(wanted);

        var result = ConsoleCapture.Run("levelgen", script);

        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(wanted), result.Out + result.Error);
        // The scene must not land beside its script, where the game would not look for it.
        Assert.False(File.Exists(Path.Combine(content, "levels", "first-light.scene.json")));
        Assert.Contains(wanted, result.Out, StringComparison.Ordinal);
        // The shipped level is this command's output: regenerating it changes nothing.
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "first-light.scene.json")), File.ReadAllText(wanted));
    }

    /// <summary>
    /// The two cases cover a level with no scene yet, where none may appear, and one with an
    /// earlier scene, which must survive the refusal.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Levelgen_keeps_no_scene_for_a_level_that_cannot_be_won_and_says_where(bool oldSceneThere)
    {
        var content = Path.Combine(temp, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        // Headings 45 degrees apart: every field is fine, but the walls the track lays out stand on the way.
        var script = Path.Combine(content, "levels", "bent.level.json");
        // Replace leaves the text as it was when it finds no match. If the shipped script's
        // headings are ever written differently, this level stays winnable and the exit code check
        // below fails.
        File.WriteAllText(script, File.ReadAllText(Path.Combine(content, "levels", "first-light.level.json"))
            .Replace("\"headings\": [0, 90]", "\"headings\": [0, 45]", StringComparison.Ordinal));
        var folder = Path.Combine(content, "scenes", "levels");
        var wanted = Path.Combine(folder, "bent.scene.json");
        if (oldSceneThere)
        {
            File.WriteAllText(wanted, "{ \"old\": true }");
        }

        // Taken after the old scene is written and before the command runs. Sorted, because the
        // order in which GetFiles returns names is not guaranteed.
        var before = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();
        var result = ConsoleCapture.Run("levelgen", script);

        Assert.Equal(2, result.ExitCode);
        // Searches the whole of standard error rather than asking for a single line, so further
        // problems reported for the same script do no harm.
        Assert.Contains("wallsAfterTurns[0] at beat 12 in section 'intro': the wall stands on the winning path", result.Error, StringComparison.Ordinal);
        // An equal list shows more than a missing scene file: no half-written or temporary file
        // stayed in the folder, and an old scene was not deleted.
        Assert.Equal(before, Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray());
        if (oldSceneThere)
        {
            // The lists compare names alone, so an overwritten old scene would show up only in its
            // text.
            Assert.Equal("{ \"old\": true }", File.ReadAllText(wanted));
        }
    }

    // "  --scene NAME|NUMBER|FILE    first scene": the option, its arguments, then two spaces and the description.
    [GeneratedRegex(@"^\s+(?<option>-{0,2}[A-Za-z][\w.\-]*( render)?)(?<args>( [^ ]+)*?)( {2,}|$)")]
    private static partial Regex OptionLine();

    /// <summary>Paths under content/ in the table are the shipped content beside the tests.</summary>
    static string[] Rooted(string[] args) =>
        [.. args.Select(a => a.StartsWith("content/", StringComparison.Ordinal) ? Path.Combine(AppContext.BaseDirectory, a) : a)];

    /// <summary>
    /// Copies files with their relative paths; a folder without files in it is not recreated. The
    /// target must not hold the same files yet, as File.Copy without its overwrite flag throws when
    /// the destination exists.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not make missing folders. CreateDirectory makes the whole chain and
            // does nothing when it is already there, so calling it for each file is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
