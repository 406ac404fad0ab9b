using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Load;

/// <summary>What a load run is told: the servers to spread clients over, how many clients and for how long, and the database to count in.</summary>
public sealed record LoadPlan(IReadOnlyList<Uri> Servers, int Posters, int Readers, TimeSpan Duration, string Key, IReadOnlyList<string> Levels);

/// <summary>
/// Drives servers with many clients at once: posters alternate won-run and app-open reports, readers fetch the counters.
/// Every report the server acknowledges (200) is tallied on the client side; at the end the database is asked
/// what it counted, so a lost or doubly counted report shows as a difference.
/// </summary>
public sealed class LoadRun(LoadPlan plan)
{
    /// <summary>
    /// What the clients saw. A report answered with a server error is in doubt, like one never answered: the
    /// database may have committed it before the answer was lost (a database stopped mid-commit).
    /// </summary>
    public sealed record Outcome(long WonRunsAcknowledged, long PerfectAcknowledged, long OpensAcknowledged, long Reads, long Refused,
        long Failed, long Requests, double P50Milliseconds, double P99Milliseconds, double MaxMilliseconds, long InDoubt = 0);

    sealed class Tally
    {
        public long WonRuns;
        public long Perfect;
        public long Opens;
        public long Reads;
        public long Refused;
        public long Failed;
        public long InDoubt;
        public readonly List<double> Latencies = [];
    }

    public async Task<Outcome> RunAsync(CancellationToken cancel)
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = plan.Posters + plan.Readers,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stop.CancelAfter(plan.Duration);

        // Each device opens the game a few times over the run, so the day's deduplication is exercised too.
        string run = Guid.NewGuid().ToString("N")[..8];
        var tallies = new Tally[plan.Posters + plan.Readers];
        var clients = new Task[tallies.Length];
        for (int c = 0; c < tallies.Length; c++)
        {
            var tally = tallies[c] = new Tally();
            var server = plan.Servers[c % plan.Servers.Count];
            int client = c;
            clients[c] = c < plan.Posters
                ? Task.Run(() => PostAsync(http, server, client, run, tally, stop.Token), CancellationToken.None)
                : Task.Run(() => ReadAsync(http, server, tally, stop.Token), CancellationToken.None);
        }

        await Task.WhenAll(clients).ConfigureAwait(false);
        var latencies = tallies.SelectMany(t => t.Latencies).Order().ToArray();
        return new Outcome(tallies.Sum(t => t.WonRuns), tallies.Sum(t => t.Perfect), tallies.Sum(t => t.Opens), tallies.Sum(t => t.Reads),
            tallies.Sum(t => t.Refused), tallies.Sum(t => t.Failed), latencies.Length,
            Percentile(latencies, 0.50), Percentile(latencies, 0.99), latencies.Length == 0 ? 0 : latencies[^1], tallies.Sum(t => t.InDoubt));
    }

    static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    async Task PostAsync(HttpClient http, Uri server, int client, string run, Tally tally, CancellationToken stop)
    {
        var random = new Random(client);
        for (int i = 0; !stop.IsCancellationRequested; i++)
        {
            bool wonRun = i % 2 == 0;
            bool perfect = random.Next(4) == 0;
            string level = plan.Levels[random.Next(plan.Levels.Count)];
            KeyValuePair<string, string>[] fields = wonRun
                ? [new("key", plan.Key), new("id", level), new("perfect", perfect ? "yes" : "no"), new("pass", "yes")]
                : [new("key", plan.Key), new("id", "0"), new("name", "Load PC"), new("code", $"load-{run}-{client}-{i / 2 % 8}"), new("platform", "Linux")];
            var started = Stopwatch.GetTimestamp();
            try
            {
                using var content = new FormUrlEncodedContent(fields);
                using var response = await http.PostAsync(new Uri(server, wonRun ? "/tidewire/setlevel" : "/tidewire/set"), content, CancellationToken.None)
                    .ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false);
                tally.Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if ((int)response.StatusCode >= 500)
                {
                    tally.InDoubt++;
                }
                else if (response.StatusCode != HttpStatusCode.OK)
                {
                    tally.Refused++;
                }
                else if (wonRun)
                {
                    tally.WonRuns++;
                    tally.Perfect += perfect ? 1 : 0;
                }
                else if (body == "ok")
                {
                    tally.Opens++;
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
            {
                // No answer: the report may or may not have been committed; it was not acknowledged.
                tally.Failed++;
                await Task.Delay(50, CancellationToken.None).ConfigureAwait(false);
            }
        }
    }

    static async Task ReadAsync(HttpClient http, Uri server, Tally tally, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                using var response = await http.GetAsync(new Uri(server, "/tidewire/getlevel"), CancellationToken.None).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false);
                tally.Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (response.StatusCode == HttpStatusCode.OK && JsonDocument.Parse(body).RootElement.GetArrayLength() >= 5)
                {
                    tally.Reads++;
                }
                else
                {
                    tally.Refused++;
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or JsonException)
            {
                tally.Failed++;
                await Task.Delay(50, CancellationToken.None).ConfigureAwait(false);
            }
        }
    }

    /// <summary>What the database holds: won runs and perfect ones over all levels, and distinct (day, device) opens.</summary>
    public static async Task<(long WonRuns, long Perfect, long Opens)> CountAsync(SqlStudioStore store, CancellationToken cancel)
    {
        var counters = await store.GetCountersAsync(cancel).ConfigureAwait(false);
        var days = await store.GetDaysAsync(100_000, cancel).ConfigureAwait(false);
        return (counters.Values.Sum(c => c.Pass), counters.Values.Sum(c => c.Perfect), days.Sum(d => d.Opens));
    }

    public static string Describe(Outcome o, (long WonRuns, long Perfect, long Opens) before, (long WonRuns, long Perfect, long Opens) after, TimeSpan duration)
    {
        long won = after.WonRuns - before.WonRuns, perfect = after.Perfect - before.Perfect, opens = after.Opens - before.Opens;
        var c = CultureInfo.InvariantCulture;
        return string.Join('\n',
            string.Create(c, $"requests {o.Requests} in {duration.TotalSeconds:0} s ({o.Requests / duration.TotalSeconds:0} per s); reads {o.Reads}; refused {o.Refused}; answered with a server error {o.InDoubt}; failed without an answer {o.Failed}"),
            string.Create(c, $"latency p50 {o.P50Milliseconds:0.0} ms, p99 {o.P99Milliseconds:0.0} ms, max {o.MaxMilliseconds:0.0} ms"),
            string.Create(c, $"won runs acknowledged {o.WonRunsAcknowledged}, counted {won} (perfect {o.PerfectAcknowledged} / {perfect})"),
            string.Create(c, $"opens acknowledged as new {o.OpensAcknowledged}, counted {opens}"),
            string.Create(c, $"acknowledged but not counted: {Math.Max(0, o.WonRunsAcknowledged - won) + Math.Max(0, o.OpensAcknowledged - opens)}; " +
                $"counted beyond the acknowledged: {Math.Max(0, won - o.WonRunsAcknowledged) + Math.Max(0, opens - o.OpensAcknowledged)} (at most the {o.Failed + o.InDoubt} unanswered or answered with a server error)"));
    }

    /// <summary>True when every acknowledged report is counted and nothing is counted beyond what could have been in flight.</summary>
    public static bool Consistent(Outcome o, (long WonRuns, long Perfect, long Opens) before, (long WonRuns, long Perfect, long Opens) after)
    {
        long won = after.WonRuns - before.WonRuns, perfect = after.Perfect - before.Perfect, opens = after.Opens - before.Opens;
        long extra = won - o.WonRunsAcknowledged + (opens - o.OpensAcknowledged);
        return won >= o.WonRunsAcknowledged && perfect >= o.PerfectAcknowledged && opens >= o.OpensAcknowledged && extra <= o.Failed + o.InDoubt;
    }
}
