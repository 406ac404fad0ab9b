/*
 * Runs a separate probe program against one preference file, to test merging and interrupted saves
 * across real process boundaries. The tests steer the probes through their standard output and, in
 * the first test, through a file whose appearance lets a waiting probe go on. Afterwards the test
 * process opens the same file with the same merge rules and checks what survived. Each test works
 * in its own temporary folder, deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Tests.Progress;

/// <summary>Real game processes on one preference file: two at once, and one killed while it saves.</summary>
public sealed class ProgressProcessTests : IDisposable
{
    const string Level = "first";

    readonly string folder = Directory.CreateTempSubdirectory("tidewire-procs-").FullName;
    readonly PreferenceMergeRules rules = new();

    public ProgressProcessTests() => ProgressMergeRules.Register(rules);

    string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Redirecting the streams requires the shell to be off. Arguments go in one by one through the
    /// list, so a path with spaces needs no quoting.
    /// </summary>
    static Process StartProbe(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidewire.PrefsProbe.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info)!;
    }

    /// <summary>
    /// Reads the output to its end before waiting for the exit, because a process blocked on a full
    /// pipe would not finish. The error text is kept for the failure message.
    /// </summary>
    static async Task<string> Finish(Process probe)
    {
        var output = await probe.StandardOutput.ReadToEndAsync();
        var errors = await probe.StandardError.ReadToEndAsync();
        await probe.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(probe.ExitCode == 0, $"probe exited {probe.ExitCode}: {errors}");
        return output;
    }

    [Fact]
    public async Task AGameStartedEarlierAndSavingLaterKeepsTheOthersWin()
    {
        var go = Path.Combine(folder, "go");
        // The stale game opens the store first and waits; the winner plays and saves; then the stale one ends its run.
        using var stale = StartProbe("run-end", PrefsPath, Level, "50", "1", "0", "false", "--wait-for", go);
        // This line must arrive before the winner starts. Otherwise the stale game might open the
        // store after the win was saved, and the test would prove nothing.
        Assert.Equal("ready", await stale.StandardOutput.ReadLineAsync());
        using (var winner = StartProbe("run-end", PrefsPath, Level, "100", "10", "3", "true"))
        {
            await Finish(winner);
        }

        await File.WriteAllTextAsync(go, "");
        await Finish(stale);

        var stored = PreferenceStore.Open(PrefsPath, rules);
        // Every expected value is the winner's, since the stale run brought only 50 percent, 1
        // diamond, no crowns and no win.
        Assert.Equal("true", stored.GetString(LevelProgress.Wined(Level)));
        Assert.Equal(3, stored.GetInt(LevelProgress.Crown(Level)));
        Assert.Equal(10, stored.GetInt(LevelProgress.Diamond(Level)));
        Assert.Equal(100, stored.GetInt(LevelProgress.Percentage(Level)));
    }

    [Fact]
    public async Task KillingASavingGameAtAnyMomentLeavesAStoreThatReadsWithTheOldOrTheNewBest()
    {
        var random = new Random(2024);
        var key = LevelProgress.Diamond(Level);
        int takenOver = 0;
        for (int run = 0; run < 20; run++)
        {
            // The file outlives each round, so the best so far is the floor for the next one. Only
            // the first round can find no file and start from 0.
            int before = File.Exists(PrefsPath) ? PreferenceStore.Open(PrefsPath, rules).GetInt(key) : 0;
            using var saver = StartProbe("save-loop", PrefsPath, Level, "300000");
            // Wait for the first save so every run is killed inside the loop, then at a random moment in it.
            var first = await saver.StandardOutput.ReadLineAsync();
            if (first is null || !first.StartsWith("saved ", StringComparison.Ordinal))
            {
                Assert.Fail($"run {run}: the saver said '{first}': {await saver.StandardError.ReadToEndAsync()}");
            }

            await Task.Delay(random.Next(0, 120));
            saver.Kill();
            // Lines written before the kill are still in the pipe and can be read after it.
            var rest = await saver.StandardOutput.ReadToEndAsync();
            await saver.WaitForExitAsync();
            // Takes the number from the last line printed. The first line, already consumed above,
            // is put back in front so that there is one even when nothing followed: "saved 5" and
            // then an empty rest gives 5.
            int confirmed = int.Parse(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries).Prepend(first!).Last()["saved ".Length..], CultureInfo.InvariantCulture);
            // Counted before the store is opened, because after opening no temporary file may be
            // left.
            takenOver += Directory.GetFiles(folder, ".prefs.json.*.tmp").Length > 0 ? 1 : 0;

            var store = PreferenceStore.Open(PrefsPath, rules);

            Assert.Empty(store.Problems);
            int stored = store.GetInt(key);
            Assert.True(stored >= before, $"run {run}: the best fell from {before} to {stored}");
            // The kill can fall between a save reaching the file and its line being printed. With
            // 41 confirmed, both 41 and 42 are therefore right.
            Assert.True(stored == confirmed || stored == confirmed + 1, $"run {run}: stored {stored}, last confirmed save {confirmed}");
            Assert.Empty(Directory.GetFiles(folder, ".prefs.json.*.tmp"));
        }

        // Not asserted (the moments are random), but worth seeing when the test is changed.
        Console.WriteLine($"kill -9 runs that left a temporary file: {takenOver} of 20");
    }
}
