using System.Diagnostics;

namespace Tidewire.Tests;

/// <summary>
/// A link to /dev/zero or a pipe given as any file a command reads (a scene, an input script, a
/// preference file, a replay, a level script, a song) is refused with one line and exit code 2, at
/// once: it used to be read without end until memory ran out, and `import` of one hung.
/// </summary>
public sealed class EndlessFileCommandTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("tidewire-endless-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    string Zero(string name)
    {
        string path = Path.Combine(temp, name);
        File.CreateSymbolicLink(path, "/dev/zero");
        return path;
    }

    string Pipe(string name)
    {
        string path = Path.Combine(temp, name);
        using var make = Process.Start("mkfifo", [path]);
        make.WaitForExit();
        return path;
    }

    static ConsoleCapture.Outcome Within(string[] args)
    {
        var run = Task.Run(() => ConsoleCapture.Run(args));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"{string.Join(' ', args)} did not end");
        return run.Result;
    }

    public static TheoryData<string, string[]> Commands => new()
    {
        { "scene.json", ["simulate", "{0}"] },
        { "taps.json", ["simulate", "content/scenes/demo.scene.json", "--input", "{0}"] },
        { "prefs.json", ["simulate", "content/scenes/demo.scene.json", "--prefs", "{0}"] },
        { "run.replay.json", ["simulate", "content/scenes/demo.scene.json", "--replay", "{0}"] },
        { "level.json", ["levelgen", "{0}"] },
        { "song.wav", ["beats", "{0}"] },
        { "song.flac", ["import", "{0}", "--my-songs", "{1}"] },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_link_to_dev_zero_or_a_pipe_is_refused_with_one_line(string name, string[] args)
    {
        foreach (string file in new[] { Zero("zero-" + name), Pipe("pipe-" + name) })
        {
            string[] filled = [.. args.Select(a => a.Replace("{0}", file, StringComparison.Ordinal).Replace("{1}", Path.Combine(temp, "library"), StringComparison.Ordinal))];
            var r = Within(filled);
            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(r.ErrorLines, l => !l.EndsWith('%'));
            Assert.StartsWith($"tidewire {args[0]}: ", line, StringComparison.Ordinal);
            Assert.Contains(file, line, StringComparison.Ordinal);
            Assert.Contains("device, a pipe or a socket", line, StringComparison.Ordinal);
        }
    }
}
