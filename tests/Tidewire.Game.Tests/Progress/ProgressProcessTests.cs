/*
 * Starts separate probe processes against one preference file and checks what a later opening of
 * that file reads back. Each test launches probes through StartProbe, follows them by the lines
 * they print ("ready", "saved", "at"), and either lets them end through Finish or kills them. Then
 * the test process opens the file with its own merge rules and compares the stored bests with what
 * the probes finished. In the two-game test, Run describes a finished game, and Best gives the
 * lower and upper bounds between which the stored values must lie.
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

    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets its own empty folder. Inside a
    /// test the file is kept between runs and rounds, which is why later rounds compare with
    /// earlier results.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-procs-").FullName;
    readonly PreferenceMergeRules rules = new();

    /// <summary>
    /// The rules must be registered before a test opens the store, since every PreferenceStore.Open
    /// here is handed this same object.
    /// </summary>
    public ProgressProcessTests() => ProgressMergeRules.Register(rules);

    string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, true);

    static Process StartProbe(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false. The tests depend on
        // standard output to know how far a probe has come, and on standard error for failure
        // messages.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidewire.PrefsProbe.dll"));
        foreach (var arg in args)
        {
            // Adding arguments one at a time leaves the quoting to the runtime, so a temporary
            // path with spaces still arrives as one argument.
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info)!;
    }

    /// <summary>
    /// Returns only the output the caller has not read yet: after a test has taken the "ready"
    /// line, that line is missing here. A non-zero exit code fails the test with the probe's error
    /// text.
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
        // The winner may start only after this line. Otherwise the stale game could open the store
        // after the win was saved, and the test would pass without any stale state being involved.
        Assert.Equal("ready", await stale.StandardOutput.ReadLineAsync());
        using (var winner = StartProbe("run-end", PrefsPath, Level, "100", "10", "3", "true"))
        {
            await Finish(winner);
        }

        // Creating the file named by --wait-for releases the stale game. Its poorer run (50
        // percent, 1 diamond, no crowns, not won) is therefore saved last, and must not lower any
        // of the four values asserted below.
        await File.WriteAllTextAsync(go, "");
        await Finish(stale);

        var stored = PreferenceStore.Open(PrefsPath, rules);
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
            // The best left by the previous run is the floor for this one; the first run has no
            // file yet and starts from 0.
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
            // After the kill the pipe still holds the lines the saver had printed, so reading to
            // the end yields the last confirmed save.
            var rest = await saver.StandardOutput.ReadToEndAsync();
            await saver.WaitForExitAsync();
            // Prepending the first line covers a kill that came before another line was printed.
            // With first "saved 41" and rest "saved 42", "saved 43", confirmed is 43; with an
            // empty rest it is 41.
            int confirmed = int.Parse(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries).Prepend(first!).Last()["saved ".Length..], CultureInfo.InvariantCulture);
            // Counted before the store is opened, because after the opening no temporary file may
            // be left.
            takenOver += Directory.GetFiles(folder, ".prefs.json.*.tmp").Length > 0 ? 1 : 0;

            var store = PreferenceStore.Open(PrefsPath, rules);

            Assert.Empty(store.Problems);
            int stored = store.GetInt(key);
            Assert.True(stored >= before, $"run {run}: the best fell from {before} to {stored}");
            // One more than confirmed is allowed because the kill can fall between finishing a
            // save and printing its line: with 43 confirmed, 43 and 44 both pass.
            Assert.True(stored == confirmed || stored == confirmed + 1, $"run {run}: stored {stored}, last confirmed save {confirmed}");
            Assert.Empty(Directory.GetFiles(folder, ".prefs.json.*.tmp"));
        }

        // Not asserted (the moments are random), but worth seeing when the test is changed.
        Console.WriteLine($"kill -9 runs that left a temporary file: {takenOver} of 20");
    }

    /// <summary>One finished run of a level: what the result panel stores.</summary>
    sealed record Run(string Level, int Percent, int Diamonds, int Crowns, bool Won)
    {
        /// <summary>
        /// One run in three is won. A win has 100 percent and 0 to 3 crowns; a loss has 0 to 99
        /// percent and no crowns; both have 0 to 10 diamonds. The order of the draws matters:
        /// changing it gives every later round different runs from the same seed.
        /// </summary>
        public static Run Random(Random random, string[] levels)
        {
            bool won = random.Next(3) == 0;
            return new Run(levels[random.Next(levels.Length)], won ? 100 : random.Next(0, 100), random.Next(0, 11), won ? random.Next(0, 4) : 0, won);
        }

        public string[] Args(string prefs, params string[] more) =>
            ["run-end", prefs, Level, Text(Percent), Text(Diamonds), Text(Crowns), Won ? "true" : "false", .. more];

        static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A level's bests as the store holds them.</summary>
    sealed record Best(int Percent, int Diamonds, int Crowns, bool Won)
    {
        public static Best Zero { get; } = new(0, 0, 0, false);

        public static Best Of(PreferenceStore store, string level) => new(
            store.GetInt(LevelProgress.Percentage(level)),
            store.GetInt(LevelProgress.Diamond(level)),
            store.GetInt(LevelProgress.Crown(level)),
            store.GetString(LevelProgress.Wined(level)) == "true");

        /// <summary>
        /// Takes the better of each value separately, so the result may be a mix no single run
        /// reached: 80 percent, 4 diamonds and 2 crowns with a lost run of 60 percent and 7
        /// diamonds gives 80, 7 and 2.
        /// </summary>
        public Best With(Run run) => new(
            Math.Max(Percent, run.Percent),
            Math.Max(Diamonds, run.Diamonds),
            run.Won ? Math.Max(Crowns, run.Crowns) : Crowns,
            Won || run.Won);

        /// <summary>Holds everything <paramref name="other"/> holds.</summary>
        public bool Covers(Best other) =>
            Percent >= other.Percent && Diamonds >= other.Diamonds && Crowns >= other.Crowns && (Won || !other.Won);
    }

    [Fact]
    public async Task TwoGamesFinishingLevelsWhileOneIsKilledInItsSaveKeepTheUnionOfTheirBests()
    {
        const int Rounds = 40;
        string[] levels = ["first", "city", "winter"];
        // Where the killed game stops: inside the temporary write, after it (before the flush to
        // the disk), after the flush (before the rename); or, every fourth round, at a random moment.
        string?[] stops = ["half", "written", "flushed", null];
        var random = new Random(2301);
        var known = levels.ToDictionary(l => l, _ => Best.Zero);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int round = 0; round < Rounds; round++)
        {
            var go = Path.Combine(folder, $"go-{round}");
            var kept = Run.Random(random, levels);
            var cut = Run.Random(random, levels);
            // Forty rounds over four entries give each stop, and the random kill, ten rounds.
            var stop = stops[round % stops.Length];
            bool survivorSavesFirst = random.Next(2) == 0;

            using var survivor = StartProbe(kept.Args(PrefsPath, "--wait-for", go));
            // The survivor has reported ready before the other game starts. When it saves second,
            // it does so from a state older than the other game's run, which is the case where a
            // plain overwrite would lose that run.
            Assert.Equal("ready", await survivor.StandardOutput.ReadLineAsync());
            if (survivorSavesFirst)
            {
                await File.WriteAllTextAsync(go, "");
                await Finish(survivor);
            }

            using var killed = StartProbe(stop is null ? cut.Args(PrefsPath, "--padding", "2000000") : cut.Args(PrefsPath, "--stop-at", stop));
            Assert.Equal("ready", await killed.StandardOutput.ReadLineAsync());
            bool cutSaved;
            if (stop is not null)
            {
                var at = await killed.StandardOutput.ReadLineAsync();
                // The probe reports that it has reached the stop, so the kill lands at that step
                // and not at a moment that depends on the machine's speed.
                Assert.True(at is not null && at.StartsWith("at ", StringComparison.Ordinal), $"round {round}: the game said '{at}'");
                killed.Kill();
                await killed.WaitForExitAsync();
                // A temporary file written whole holds a finished run: it must survive. One cut in half never was a save.
                cutSaved = stop != "half";
            }
            else
            {
                await Task.Delay(random.Next(0, 25));
                killed.Kill();
                var said = await killed.StandardOutput.ReadToEndAsync();
                await killed.WaitForExitAsync();
                // Only a printed "saved" makes the run obligatory. A save completed just before
                // the kill may go unreported; the upper bound below allows for that.
                cutSaved = said.Contains("saved", StringComparison.Ordinal);
            }

            if (!survivorSavesFirst)
            {
                await File.WriteAllTextAsync(go, "");
                await Finish(survivor);
            }

            // The next start of either game.
            var expected = new Dictionary<string, Best>(known);
            // Expected is a copy, so known still holds the bests from before this round when the
            // upper bound is built from it. If both runs are of the same level, their results are
            // joined one after the other.
            expected[kept.Level] = expected[kept.Level].With(kept);
            if (cutSaved)
            {
                expected[cut.Level] = expected[cut.Level].With(cut);
            }

            var store = PreferenceStore.Open(PrefsPath, rules);
            Assert.Empty(store.Problems);
            Assert.Empty(Directory.GetFiles(folder, ".prefs.json.*.tmp"));
            foreach (var level in levels)
            {
                var stored = Best.Of(store, level);
                Assert.True(stored.Covers(expected[level]), $"round {round} ({stop ?? "random"}, survivor first: {survivorSavesFirst}): {level} holds {stored}, expected at least {expected[level]}");
                // Nothing is made up: what is stored is what some game finished.
                var possible = known[level];
                possible = level == kept.Level ? possible.With(kept) : possible;
                // The cut run is counted here even when cutSaved is false, so the stored best may
                // hold it or not, but may hold nothing beyond the two runs and the earlier bests.
                possible = level == cut.Level ? possible.With(cut) : possible;
                Assert.True(possible.Covers(stored), $"round {round}: {level} holds {stored}, more than any game finished ({possible})");
                // The next round builds on what was really stored, so a cut run that did get
                // through becomes part of the floor from then on.
                known[level] = stored;
            }

            var outcome = $"{stop ?? (cutSaved ? "random, saved" : "random, cut")}";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // Not asserted (the random kills fall where they fall), but worth seeing when the test is changed.
        Console.WriteLine($"{Rounds} rounds, the union kept in all: {string.Join(", ", outcomes.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key} {o.Value}"))}");
    }
}
