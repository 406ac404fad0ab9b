/*
 * Tests the load tool's bookkeeping. A table of made-up outcomes exercises LoadRun.Consistent
 * without a server, and then a two-second run against a real one compares the acknowledged reports
 * with the growth of the database's counts.
 */
using Tidewire.Server.Load;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>The load tool's own check: what it tallies against what the database counted.</summary>
public sealed class LoadRunTests
{
    static LoadRun.Outcome Acked(long won, long perfect, long opens, long failed) => new(won, perfect, opens, 0, 0, failed, 0, 0, 0, 0);

    /// <summary>
    /// Counted tuples are won runs, perfect runs and opens. No count may fall below its
    /// acknowledged figure, and the extras of all three together may not exceed the reports whose
    /// fate is unknown. Against (10, 3, 4), a count of (11, 3, 5) has 1 + 1 = 2 extras: allowed
    /// with 2 failed, refused with 1.
    /// </summary>
    public static TheoryData<string, LoadRun.Outcome, (long, long, long), bool> Checks() => new()
    {
        { "all counted", Acked(10, 3, 4, 0), (10, 3, 4), true },
        { "one acknowledged won run lost", Acked(10, 3, 4, 0), (9, 3, 4), false },
        { "one acknowledged perfect lost", Acked(10, 3, 4, 0), (10, 2, 4), false },
        { "one acknowledged open lost", Acked(10, 3, 4, 0), (10, 3, 3), false },
        { "counted twice with nothing unanswered", Acked(10, 3, 4, 0), (11, 3, 4), false },
        { "committed but unanswered at a kill", Acked(10, 3, 4, 2), (11, 3, 5), true },
        { "more extra than unanswered", Acked(10, 3, 4, 1), (11, 3, 5), false },
        { "committed but answered with a server error (the database stopped mid-commit)", Acked(10, 3, 4, 0) with { InDoubt = 2 }, (12, 3, 4), true },
        { "more extra than in doubt", Acked(10, 3, 4, 0) with { InDoubt = 1 }, (12, 3, 4), false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Every_acknowledged_report_must_be_counted_and_extras_only_from_unanswered_ones(string _, LoadRun.Outcome outcome, (long, long, long) counted, bool expected)
    {
        Assert.Equal(expected, LoadRun.Consistent(outcome, (0, 0, 0), counted));
        // Raising the before and after counts by the same amounts must not change the verdict,
        // because only the growth matters.
        Assert.Equal(expected, LoadRun.Consistent(outcome, (100, 50, 7), (counted.Item1 + 100, counted.Item2 + 50, counted.Item3 + 7)));
    }

    [Fact]
    public async Task A_short_run_against_a_real_server_counts_every_acknowledged_report_exactly()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        await using var server = await RunningServer.StartAsync(database);
        var plan = new LoadPlan([server.Client.BaseAddress!], Posters: 16, Readers: 4, TimeSpan.FromSeconds(2), RunningServer.Key, server.Settings.Levels);

        var before = await LoadRun.CountAsync(server.Store, default);
        var outcome = await new LoadRun(plan).RunAsync(default);
        var after = await LoadRun.CountAsync(server.Store, default);

        Assert.True(outcome.WonRunsAcknowledged > 0 && outcome.OpensAcknowledged > 0 && outcome.Reads > 0);
        // Exact equality below needs this: a failed report may have been committed without being
        // acknowledged, which would make the database's growth larger than the tally.
        Assert.Equal((0L, 0L), (outcome.Refused, outcome.Failed));
        Assert.Equal((outcome.WonRunsAcknowledged, outcome.PerfectAcknowledged, outcome.OpensAcknowledged),
            (after.WonRuns - before.WonRuns, after.Perfect - before.Perfect, after.Opens - before.Opens));
        Assert.True(LoadRun.Consistent(outcome, before, after));
    }
}
