/*
 * Drives running servers into failing requests and checks both the answers and the log lines they
 * leave. The tests live in the abstract class, and each sealed subclass supplies the database kind
 * they run on. Every test passes a CapturedLog to its server and makes its final log checks after
 * the server's using block has ended, so that lines written while stopping are included. RawAsync
 * sends the malformed or slow bodies that HttpClient would not produce.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Tidewire.Server.Logging;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>What the server writes to its log when requests fail: one line a failure, counted repeats, an access line a request.</summary>
public abstract class LogTests : IAsyncLifetime
{
    protected abstract SqlKind Kind { get; }

    TestDatabase database = null!;

    public Task InitializeAsync()
    {
        // xUnit builds a new instance for each test and awaits this before running it, so tests do
        // not share a database and the field is set before use.
        database = TestDatabases.Create(Kind);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await database.DisposeAsync();

    static void AssertEveryEntryIsOneLineWithoutAStackTrace(CapturedLog log) =>
        Assert.All(log.Entries, e =>
        {
            // Log providers commonly print a passed exception with its stack trace, so a one-line
            // message alone would not be enough.
            Assert.Null(e.Exception);
            Assert.DoesNotContain('\n', e.Message);
        });

    [StoreFact]
    public async Task A_failure_on_every_request_is_one_line_and_a_count_of_its_repeats()
    {
        var log = new CapturedLog();
        // On a hand clock the 10 s of counting end only when the server stops, however slowly the requests go.
        await using (var server = await RunningServer.StartAsync(database, time: new HandClock(DateTimeOffset.UtcNow), log: log))
        {
            // The database loses a table the counters live in: every counter read fails from now on.
            await using (var connection = await server.Store.Source.OpenConnectionAsync())
            await using (var drop = connection.CreateCommand())
            {
                drop.CommandText = "DROP TABLE levels";
                await drop.ExecuteNonQueryAsync();
            }

            for (int i = 0; i < 40; i++)
            {
                using var response = await server.Client.GetAsync("/tidewire/getlevel");
                Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
                Assert.Equal("the server could not answer this request", await response.Content.ReadAsStringAsync());
            }

            // The server is still running here: the first failure was written at once, while the
            // other 39 have only been counted.
            var failure = Assert.Single(log.Of(typeof(FailureLog).FullName!));
            Assert.Equal(LogLevel.Error, failure.Level);
            Assert.StartsWith("GET /tidewire/getlevel answered 500: ", failure.Message, StringComparison.Ordinal);
            // The other paths still answer.
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/tidewire/version.json")).StatusCode);
        }

        var failures = log.Of(typeof(FailureLog).FullName!);
        // Stopping the server writes the pending count as a second line: 40 failures less the one
        // already logged gives 39.
        Assert.Equal(2, failures.Count);
        Assert.StartsWith("the same again 39 times in the last 10 s: GET /tidewire/getlevel answered 500", failures[1].Message, StringComparison.Ordinal);
        var access = log.Of(RequestLog.AccessCategory);
        // The elapsed time differs from line to line, so the expected text borrows the entry's own
        // second-to-last word. Everything around that number must match exactly.
        Assert.Equal(40, access.Count(e => e.Message == "127.0.0.1 \"GET /tidewire/getlevel\" 500 " + e.Message.Split(' ')[^2] + " ms"));
        Assert.Single(access, e => e.Message.StartsWith("127.0.0.1 \"GET /tidewire/version.json\" 200 ", StringComparison.Ordinal));
        AssertEveryEntryIsOneLineWithoutAStackTrace(log);
    }

    /// <summary>
    /// Sends the pieces as ASCII on one connection, with a second's pause after each if there are
    /// several, and returns what the first receive brings, up to 4096 bytes. That is meant for
    /// checking the status line, not for reading a whole answer. The result is empty if the server
    /// closed or reset the connection without one; 30 seconds of silence throws and fails the test.
    /// </summary>
    static async Task<string> RawAsync(RunningServer server, params string[] pieces)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, server.Client.BaseAddress!.Port);
        try
        {
            foreach (string piece in pieces)
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes(piece));
                if (pieces.Length > 1)
                {
                    await Task.Delay(TimeSpan.FromSeconds(1));
                }
            }
        }
        catch (SocketException)
        {
            // The server gave up on the body and closed; what it answered before is still to be read.
        }

        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            int read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            return Encoding.ASCII.GetString(buffer, 0, read);
        }
        catch (SocketException)
        {
            return "";
        }
    }

    const string ChunkedOpen = "POST /tidewire/set HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\n\r\n";

    [StoreFact]
    public async Task A_body_that_cannot_be_read_is_refused_with_400_and_no_stack_trace()
    {
        var log = new CapturedLog();
        await using (var server = await RunningServer.StartAsync(database, log: log))
        {
            // Chunk sizes are hexadecimal. Sixteen F digits are well formed but too large for a
            // signed 64-bit number, while "zz" is not a number at all; both must end in a 400.
            Assert.StartsWith("HTTP/1.1 400 ", await RawAsync(server, ChunkedOpen + "FFFFFFFFFFFFFFFF\r\nabc\r\n"), StringComparison.Ordinal);
            Assert.StartsWith("HTTP/1.1 400 ", await RawAsync(server, ChunkedOpen + "zz\r\nabc\r\n"), StringComparison.Ordinal);
            // No day has been recorded, so neither refused report was counted.
            Assert.Empty(await server.Store.GetDaysAsync(10, default));
        }

        // A malformed request is the client's mistake, so it must leave only its access line and
        // nothing at Warning or above.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(2, log.Of(RequestLog.AccessCategory).Count(e => e.Message.StartsWith("127.0.0.1 \"POST /tidewire/set\" 400 ", StringComparison.Ordinal)));
        AssertEveryEntryIsOneLineWithoutAStackTrace(log);
    }

    [StoreFact]
    public async Task A_body_that_trickles_in_is_refused_without_a_stack_trace()
    {
        var log = new CapturedLog();
        await using (var server = await RunningServer.StartAsync(database, log: log))
        {
            // The framework allows 5 s, then wants 240 bytes a second: one byte a second is refused.
            string head = "POST /tidewire/set HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 500\r\n\r\n";
            // Ten pieces with a second after each last about 10 s, well past the 5 s allowance,
            // and deliver only 9 of the 500 bytes announced.
            string answer = await RawAsync(server, [head, .. Enumerable.Repeat("k", 9)]);
            // Either ending is accepted, because the connection may be reset before the 408 can be
            // read, and RawAsync then returns an empty string.
            Assert.True(answer.Length == 0 || answer.StartsWith("HTTP/1.1 408 ", StringComparison.Ordinal), answer);
            Assert.Empty(await server.Store.GetDaysAsync(10, default));
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        AssertEveryEntryIsOneLineWithoutAStackTrace(log);
    }
}

public sealed class SqliteLogTests : LogTests
{
    protected override SqlKind Kind => SqlKind.Sqlite;
}

public sealed class PostgresLogTests : LogTests, IRunsOnPostgres
{
    protected override SqlKind Kind => SqlKind.Postgres;
}
