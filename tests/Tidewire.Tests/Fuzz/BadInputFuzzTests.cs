using System.Text.Json.Nodes;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Tests.Fuzz;

/// <summary>
/// A few hundred seeded mutations of shipped files, each run through the real command (or, for
/// songs, the real reader and then the command when it refuses): every one must end in exit code
/// 0, 1 or 2 with a message naming the file, within a bounded time, never in an exception.
/// </summary>
public sealed class BadInputFuzzTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly string temp = Directory.CreateTempSubdirectory("tidewire-fuzz-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    static string DemoScene => Path.Combine(Content, "scenes", "demo.scene.json");

    const string InputScript = """
        [ { "time": 0.01, "tap": "pointer" }, { "frame": 2, "key": "UpArrow", "action": "press" },
          { "frame": 3, "move": [3, -1.5], "x": 100, "y": 50 }, { "time": 0.05, "pointer": "release" } ]
        """;

    const string PreferenceFile = """
        { "ints": { "levelNum": 2, "FirstLight_Diamond": 7 }, "floats": { "MusicDelay": 0.25, "Volume": 1 },
          "strings": { "LanguageKey": "English" } }
        """;

    [Theory]
    [InlineData("scene", 150)]
    [InlineData("song", 120)]
    [InlineData("level", 100)]
    [InlineData("input", 100)]
    [InlineData("prefs", 100)]
    public async Task Damaged_files_end_in_an_exit_code_and_a_message_never_a_crash(string kind, int mutations)
    {
        var (original, suffix) = kind switch
        {
            "scene" => (File.ReadAllText(DemoScene), ".scene.json"),
            "song" => (File.ReadAllText(Path.Combine(Content, "songs", "demo.song.json")), ".song.json"),
            "level" => (File.ReadAllText(Path.Combine(Content, "levels", "first-light.level.json")), ".level.json"),
            "input" => (InputScript, ".json"),
            _ => (PreferenceFile, ".json"),
        };
        var failures = new List<string>();
        var codes = new int[3];
        for (int seed = 0; seed < mutations; seed++)
        {
            string text = new Mutator((kind.Length * 1000) + seed).Mutate(original);
            string file = Path.Combine(temp, $"{kind}-{seed}{suffix}");
            File.WriteAllText(file, text);
            ConsoleCapture.Outcome? outcome = null;
            Exception? crash = null;
            var run = Task.Run(() =>
            {
                try
                {
                    outcome = Run(kind, file);
                }
                catch (Exception ex)
                {
                    crash = ex;
                }
            });
            bool answered = await Task.WhenAny(run, Task.Delay(Patience)) == run;
            string problem = !answered ? $"no answer after {Patience.TotalSeconds} s"
                : crash is not null ? crash.ToString()
                : Judge(kind, file, outcome!);
            if (problem.Length > 0)
            {
                failures.Add($"seed {seed}: {problem}\n    {Mutator.Shown(text)}");
            }
            else
            {
                codes[outcome!.ExitCode]++;
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {mutations} {kind} mutations went wrong:\n" + string.Join("\n", failures));
        // The damage reached the readers: some files were refused, and some still ran.
        Assert.True(codes[2] > 0, $"no {kind} mutation was refused");
        Assert.True(codes[0] + codes[1] > 0, $"every {kind} mutation was refused");
    }

    ConsoleCapture.Outcome Run(string kind, string file)
    {
        string output = Path.Combine(temp, "out");
        switch (kind)
        {
            case "scene":
                return ConsoleCapture.Run("simulate", file, "--frames", "2");
            case "level":
                return ConsoleCapture.Run("levelgen", file, "--content", Content, "-o", output + ".scene.json");
            case "input":
                return ConsoleCapture.Run("simulate", DemoScene, "--frames", "3", "--input", file);
            case "prefs":
                return ConsoleCapture.Run("simulate", DemoScene, "--frames", "1", "--prefs", file);
            default:
                // Rendering every song that reads would take minutes; the reader decides, and a refusal goes through the command.
                try
                {
                    Song.Parse(File.ReadAllText(file), file);
                    return new ConsoleCapture.Outcome(0, "", "");
                }
                catch (AudioFormatException)
                {
                    return ConsoleCapture.Run("song", file, "-o", output + ".wav");
                }
        }
    }

    /// <summary>What is wrong with an outcome, or "" when it is one the contract allows.</summary>
    static string Judge(string kind, string file, ConsoleCapture.Outcome outcome)
    {
        if (outcome.ExitCode is < 0 or > 2)
        {
            return $"exit code {outcome.ExitCode}";
        }

        if (outcome.Error.Contains("   at ", StringComparison.Ordinal) || outcome.Error.Contains("Unhandled", StringComparison.Ordinal))
        {
            return "a stack trace on standard error: " + outcome.Error;
        }

        if (outcome.ExitCode == 2)
        {
            // One line a problem (levelgen lists every problem of a script), each from the command.
            if (outcome.ErrorLines.Length == 0 || outcome.ErrorLines.Any(l => !l.StartsWith("tidewire ", StringComparison.Ordinal)))
            {
                return "refused without a line of message from the command: " + outcome.Error;
            }

            return outcome.Error.Contains(Path.GetFileName(file), StringComparison.Ordinal) ? "" : "the message does not name the file: " + outcome.Error;
        }

        if (kind is "scene" or "input" or "prefs")
        {
            // A run that went ahead prints its whole report, even with odd values in it.
            try
            {
                var report = JsonNode.Parse(outcome.Out);
                bool logged = report?["errors"] is JsonArray { Count: > 0 };
                return logged == (outcome.ExitCode == 1) ? "" : $"exit code {outcome.ExitCode} with {(logged ? "errors" : "no errors")} in the report";
            }
            catch (System.Text.Json.JsonException ex)
            {
                return "the report does not read back: " + ex.Message;
            }
        }

        return "";
    }
}
