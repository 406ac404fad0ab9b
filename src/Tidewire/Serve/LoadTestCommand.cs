/*
 * Measures whether running servers lose or double reports under load. Run reads the options, loads
 * the server settings with those options laid over them, and counts what the database holds. It
 * then lets LoadRun drive the clients, counts again and compares the difference with what the
 * servers acknowledged. The order matters: without the first count, reports from earlier use could
 * not be told from those of this run. The settings must describe the same database, access key and
 * levels that the servers use.
 */
using System.Globalization;
using Tidewire.Runner.Commands;
using Tidewire.Server;
using Tidewire.Server.Load;
using Tidewire.Server.Storage;

namespace Tidewire.Serve;

/// <summary><c>tidewire loadtest</c>: many clients against running studio servers, then a count in their database.</summary>
public static class LoadTestCommand
{
    public const string Usage = """
        usage: tidewire loadtest --url URL [--url URL...] [options]
          --url URL        a running studio server; clients are spread over all given (several instances on one database)
          --db CONNECTION  the servers' database, to count in (default: the SQLite file in the data folder)
          --data DIR       the data folder of that SQLite file
          --clients N      clients posting won-run and app-open reports (default: 200)
          --readers N      clients reading the counters meanwhile (default: 50)
          --seconds N      how long (default: 30)
          --help           this text
        The access key and the level list come from the server settings (studio-server.json, TIDEWIRE_SERVER_ variables).
        Exit code 0 when every acknowledged report is counted exactly once, 1 otherwise.
        """;

    /// <summary>
    /// Returns 0 or 1 as the verdict on the counts; refused arguments and database errors return
    /// codes from CommandLine instead.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        var urls = new List<Uri>();
        // Keys use the configuration form, section and name parted by a colon. Only options
        // actually given are entered, so an omitted one leaves the value from the settings file or
        // environment in force.
        var overrides = new Dictionary<string, string?>(StringComparer.Ordinal);
        int clients = 200, readers = 50, seconds = 30;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--url":
                        string url = CommandLine.Value(args, ref i);
                        urls.Add(Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
                            ? uri : throw new ArgumentException($"--url: '{url}' is not an http address"));
                        break;
                    case "--db":
                        overrides["Studio:Database"] = CommandLine.Value(args, ref i);
                        break;
                    case "--data":
                        overrides["Studio:DataFolder"] = Path.GetFullPath(CommandLine.Value(args, ref i));
                        break;
                    case "--clients":
                        clients = Count(args, ref i, 1);
                        break;
                    case "--readers":
                        // Readers may be 0 for a run that only posts, while clients and seconds
                        // need at least 1.
                        readers = Count(args, ref i, 0);
                        break;
                    case "--seconds":
                        seconds = Count(args, ref i, 1);
                        break;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }

            // The one required option, so it can only be checked after the loop.
            if (urls.Count == 0)
            {
                throw new ArgumentException("--url is needed");
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("loadtest", ex.Message);
        }

        var settings = StudioConfiguration.Load(overrides);
        var plan = new LoadPlan(urls, clients, readers, TimeSpan.FromSeconds(seconds), settings.AccessKey, settings.Levels);
        var store = StoreFactory.Create(settings);
        try
        {
            // The calls are waited for in turn because the command is synchronous, and each count
            // must not overlap the run. With 500 opens before and 620 after, 120 belong to the
            // run.
            var before = LoadRun.CountAsync(store, default).GetAwaiter().GetResult();
            var outcome = new LoadRun(plan).RunAsync(default).GetAwaiter().GetResult();
            // Counted through a new pool: the first one's connections may have died with a database restarted during the run.
            var afterStore = StoreFactory.Create(settings);
            (long WonRuns, long Perfect, long Opens) after;
            try
            {
                after = LoadRun.CountAsync(afterStore, default).GetAwaiter().GetResult();
            }
            finally
            {
                // Only the second store is released here; the first is still needed for its Kind
                // in the report below.
                afterStore.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }

            Console.WriteLine($"loadtest: {clients} posting clients and {readers} readers on {string.Join(", ", urls)} ({store.Kind})");
            Console.WriteLine(LoadRun.Describe(outcome, before, after, plan.Duration));
            bool consistent = LoadRun.Consistent(outcome, before, after);
            Console.WriteLine(consistent ? "every acknowledged report is counted exactly once" : "COUNTS DISAGREE");
            return consistent ? 0 : 1;
        }
        catch (System.Data.Common.DbException ex)
        {
            // A failed count says nothing about the reports, so it gets its own exit code and not
            // the 1 that means the counts disagree.
            return CommandLine.Fail("loadtest", $"the database could not be read: {ex.Message}", CommandLine.CouldNotRun);
        }
        finally
        {
            // Runs on success, disagreement and failure alike, so the first store is released on
            // each path.
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Reads the number after an option and accepts least to 100000, both included.
    /// NumberStyles.None allows digits only, so "-5", "+5" and "1,000" are refused whatever the
    /// system's language. The exception is caught in Run.
    /// </summary>
    static int Count(IReadOnlyList<string> args, ref int i, int least)
    {
        // The option's name must be saved first, because reading the value moves the index off it.
        string option = args[i];
        string value = CommandLine.Value(args, ref i);
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= least && n <= 100_000
            ? n : throw new ArgumentException($"{option}: '{value}' is not a whole number from {least} to 100000");
    }
}
