using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tidewire.Tests;

/// <summary>
/// The game in a real window, as its own process: on the display there is, or on a virtual one
/// through xvfb-run. Its progress goes to a data folder of its own, never the player's.
/// </summary>
sealed class WindowGame : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-window-").FullName;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable =>
        !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not null
            ? null
            : "no display and no xvfb-run";

    static readonly string[] XvfbRunPlaces = ["/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run"];

    static string? XvfbRun => XvfbRunPlaces.FirstOrDefault(File.Exists);

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = "";

    /// <summary>Variables set for the game over the defaults (a studio server address, say).</summary>
    public Dictionary<string, string> Environment { get; } = new(StringComparer.Ordinal);

    /// <summary>Plays with the scripted input (the simulate format) and waits for the game to quit.</summary>
    public void Play(string inputJson, TimeSpan limit, params string[] args)
    {
        string input = Path.Combine(folder, "input.json");
        File.WriteAllText(input, inputJson);
        string program = Path.Combine(AppContext.BaseDirectory, "tidewire.dll");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }

        foreach (var a in new[] { program, "play", "--input", input }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_DATA_HOME"] = folder;
        // No studio server: the game plays offline, quietly.
        foreach (var server in new[] { "WebServer", "ApiServer", "IpEchoService" })
        {
            start.Environment["TIDEWIRE_" + server] = "";
        }

        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit within {limit}");
        }

        ExitCode = process.ExitCode;
        Output = stdout.Result + stderr.Result;
    }

    /// <summary>A file in the game's own folder (for its screenshots).</summary>
    public string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>The stored preferences the game left, as its file has them.</summary>
    public JsonNode Prefs() => JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "tidewire", "prefs.json")))!;

    public void Dispose()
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
