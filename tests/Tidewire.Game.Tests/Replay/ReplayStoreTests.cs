/*
 * Checks which runs ReplayStore keeps on disk, under which file names, and the comparison that
 * decides the best one. The store tests create an engine, point PersistentData.Path at a temporary
 * folder of their own, call Keep, and then read back through Last and Best or list the folder.
 * That path is static, so it has to be set before the first call to the store. Runs are told apart
 * by their events, which is why Ended gives each a chosen number of taps.
 */
using Tidewire.Game.Level.Replay;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Boot;

namespace Tidewire.Game.Tests.Replay;

/// <summary>Each level keeps its last run and its best run, best by the progress order: won, then percentage, diamonds, crowns.</summary>
public sealed class ReplayStoreTests
{
    /// <summary>
    /// The last column says whether the first run beats the second. An earlier measure settles it
    /// whatever the later ones say: 60 percent with nothing collected beats 59 percent with 10
    /// diamonds and 3 crowns. Equal runs give false, so a tie does not count as better.
    /// </summary>
    public static TheoryData<RunResult, RunResult, bool> Orders => new()
    {
        { new(true, 100, 0, 0), new(false, 99, 10, 3), true },
        { new(false, 99, 10, 3), new(true, 100, 0, 0), false },
        { new(false, 60, 0, 0), new(false, 59, 10, 3), true },
        { new(false, 60, 5, 0), new(false, 60, 4, 3), true },
        { new(true, 100, 5, 2), new(true, 100, 5, 1), true },
        { new(true, 100, 5, 2), new(true, 100, 5, 2), false },
        { new(false, 10, 1, 0), new(false, 60, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Runs_are_ordered_as_the_progress_is(RunResult run, RunResult other, bool better) =>
        Assert.Equal(better, run.IsBetterThan(other));

    /// <summary>
    /// Makes one start at 0 and then a tap every half second, so 5 taps give six events ending at
    /// 2.5. Runs with different tap counts never have equal events.
    /// </summary>
    static ReplayRun Ended(RunResult result, int taps) => new()
    {
        Level = "FirstLight",
        Scene = "FirstLight",
        ContentHash = new string('a', 32),
        GameVersion = "1.0.0",
        Result = result,
        Events = [new(ReplayAction.Start, 0), .. Enumerable.Range(1, taps).Select(i => new ReplayEvent(ReplayAction.Tap, i * 0.5))],
    };

    [Fact]
    public void The_last_run_is_always_kept_and_the_best_only_by_a_better_run_also_over_a_damaged_file()
    {
        _ = GameSetup.CreateEngine();
        string folder = Directory.CreateTempSubdirectory("tidewire-replays-").FullName;
        // Set after the engine is created, so that this folder is the one in force whatever the
        // setup left there.
        PersistentData.Path = folder;
        try
        {
            var first = Ended(new RunResult(false, 40, 3, 1), 5);
            ReplayStore.Keep(first);
            // With no best run stored yet, even a lost run becomes the best.
            Assert.Equal(first.Events, ReplayStore.Best("FirstLight")!.Events);

            // A worse run is the last, not the best.
            var worse = Ended(new RunResult(false, 40, 2, 1), 6);
            // Both runs reached 40 percent, so the diamonds decide: 2 against 3.
            ReplayStore.Keep(worse);
            Assert.Equal(worse.Events, ReplayStore.Last("FirstLight")!.Events);
            Assert.Equal(first.Events, ReplayStore.Best("FirstLight")!.Events);

            var won = Ended(new RunResult(true, 100, 1, 0), 7);
            ReplayStore.Keep(won);
            Assert.Equal(won.Events, ReplayStore.Best("FirstLight")!.Events);

            // A damaged best file counts as none: the next run takes its place.
            File.WriteAllText(ReplayStore.BestPath("FirstLight"), "{ \"format\": 1,");
            Assert.Null(ReplayStore.Best("FirstLight"));
            ReplayStore.Keep(worse);
            Assert.Equal(worse.Events, ReplayStore.Best("FirstLight")!.Events);

            // The exact list also shows that five calls of Keep or fewer leave no temporary file
            // behind.
            Assert.Equal(
                ["FirstLight.best.json", "FirstLight.last.json"],
                Directory.GetFiles(Path.Combine(folder, ReplayStore.Folder)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Null(ReplayStore.Last("Shelter"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Unfinished_replays_left_by_killed_games_are_removed_at_the_next_keep_but_not_one_being_written_now()
    {
        _ = GameSetup.CreateEngine();
        string folder = Directory.CreateTempSubdirectory("tidewire-replays-").FullName;
        PersistentData.Path = folder;
        try
        {
            var run = Ended(new RunResult(false, 40, 3, 1), 5);
            ReplayStore.Keep(run);
            string replays = Path.Combine(folder, ReplayStore.Folder);
            // A second level gives the folder four finished files, a last and a best for each,
            // which the cleaning must leave alone.
            ReplayStore.Keep(run with { Level = "Shelter", Scene = "Shelter" });

            // What a kill between the write and the rename leaves, for this level and another one; and one
            // another game is writing at this moment.
            string[] old =
            [
                Path.Combine(replays, $".FirstLight.last.json.{Guid.NewGuid():N}.tmp"),
                Path.Combine(replays, $".FirstLight.best.json.{Guid.NewGuid():N}.tmp"),
                Path.Combine(replays, $".Shelter.last.json.{Guid.NewGuid():N}.tmp"),
            ];
            foreach (var f in old)
            {
                File.WriteAllText(f, "{ \"format\": 1, \"level\": \"");
                // Done after the write, which would set the time to now. Five seconds beyond
                // LeftoverAge puts the file clearly past the limit.
                File.SetLastWriteTimeUtc(f, DateTime.UtcNow - ReplayStore.LeftoverAge - TimeSpan.FromSeconds(5));
            }

            // Named just like the leftovers but written this moment, so only its age can spare it.
            string now = Path.Combine(replays, $".FirstLight.last.json.{Guid.NewGuid():N}.tmp");
            File.WriteAllText(now, "{");
            // A day old and ending in .tmp, but without the leading dot and replay name of a
            // leftover: age and extension alone must not get a file removed.
            string other = Path.Combine(replays, "notes.tmp");
            File.WriteAllText(other, "mine");
            File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddDays(-1));

            // Keeping a FirstLight run has to clear the Shelter leftover too.
            ReplayStore.Keep(run);
            // Ordinal order puts the dot before letters and capitals before small letters, so the
            // temporary file comes first and notes.tmp last.
            Assert.Equal(
                [Path.GetFileName(now), "FirstLight.best.json", "FirstLight.last.json", "Shelter.best.json", "Shelter.last.json", "notes.tmp"],
                Directory.GetFiles(replays).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal(run.Events, ReplayStore.Last("FirstLight")!.Events);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_level_name_cannot_lead_a_replay_out_of_its_folder()
    {
        _ = GameSetup.CreateEngine();
        string folder = Directory.CreateTempSubdirectory("tidewire-replays-").FullName;
        PersistentData.Path = folder;
        try
        {
            // Each dot and slash of the level name becomes an underscore: "../" gives three and
            // the later "/" one. Only the path is worked out here; no replay is written.
            Assert.Equal(Path.Combine(folder, "replays", "___etc_passwd.last.json"), ReplayStore.LastPath("../etc/passwd"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
