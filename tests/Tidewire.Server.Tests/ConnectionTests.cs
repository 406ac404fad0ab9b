/*
 * Checks how the server bounds its open connections: first the arithmetic of the limit and the
 * reading of the open-files row, then running servers driven over raw sockets. Each network test
 * starts a server on a SQLite database of its own and uses ConnectAsync to open sockets that stay
 * silent, stop partway through a request or finish one. It then reads the ConnectionGuard's
 * counters, waits in ClosedByServerAsync for the server's close, or asks through FreshRequestAsync
 * whether a newcomer still gets an answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tidewire.Server.Connections;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>Idle connections, however many, cannot take the server's descriptors or its answers away from real requests.</summary>
public sealed class ConnectionTests
{
    /// <summary>
    /// The expected value is the smaller of the configured number and the files left after
    /// reserving the larger of a quarter and 512. For 4096 files that is 4096 - 1024 = 3072; for
    /// 600 it is 600 - 512 = 88. With 200 files the subtraction would go below zero, and the result
    /// is 8. A null file limit leaves the configured number as it is.
    /// </summary>
    [Theory]
    [InlineData(1000, 1024L, 512)]
    [InlineData(1000, 2048L, 1000)]
    [InlineData(5000, 2048L, 1536)]
    [InlineData(5000, 4096L, 3072)]
    [InlineData(1000, 600L, 88)]
    [InlineData(1000, 200L, 8)]
    [InlineData(1000, null, 1000)]
    public void The_connection_limit_leaves_a_quarter_of_the_open_files_and_at_least_512_for_everything_else(int configured, long? files, int expected) =>
        Assert.Equal(expected, ConnectionLimit.Effective(configured, files));

    [Fact]
    public void The_open_files_limit_is_read_from_the_process_limits()
    {
        string[] lines =
        [
            "Limit                     Soft Limit           Hard Limit           Units",
            "Max processes             127448               127448               processes",
            "Max open files            1024                 4096                 files",
        ];

        // The soft limit is the one wanted, not the hard 4096, and the row for processes must be
        // passed over. Both "unlimited" and a missing row give null, which Effective takes as no
        // cap.
        Assert.Equal(1024, ConnectionLimit.Parse(lines));
        Assert.Null(ConnectionLimit.Parse(["Max open files            unlimited            unlimited            files"]));
        Assert.Null(ConnectionLimit.Parse([]));
        // This machine's own limit, as the server reads it at start.
        Assert.True(ConnectionLimit.FileLimit() > 0);
    }

    /// <summary>
    /// The caller owns the socket and must dispose it. With no partialRequest the connection is
    /// made but not a byte is sent.
    /// </summary>
    static async Task<Socket> ConnectAsync(RunningServer server, string? partialRequest = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, server.Client.BaseAddress!.Port);
        if (partialRequest is not null)
        {
            await socket.SendAsync(Encoding.ASCII.GetBytes(partialRequest));
        }

        return socket;
    }

    /// <summary>True once the server has closed its end (or within the wait: false if it still holds it open).</summary>
    static async Task<bool> ClosedByServerAsync(Socket socket, TimeSpan wait)
    {
        // One timeout covers the whole loop, so a server that keeps sending cannot stretch the
        // wait.
        using var timeout = new CancellationTokenSource(wait);
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                // Zero bytes means the server ended the stream. Anything else, such as an answer
                // sent before closing, is read and discarded so that the end can be reached.
                if (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) == 0)
                {
                    return true;
                }
            }
        }
        catch (SocketException)
        {
            // A reset is a close too, only a less orderly one.
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>One request on a connection of its own, as a new player's game would make it.</summary>
    static async Task<HttpStatusCode> FreshRequestAsync(RunningServer server)
    {
        // A handler made for this call has an empty pool, so the request must open a new
        // connection rather than reuse one that already has a place under the limit.
        using var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
        using var client = new HttpClient(handler) { BaseAddress = server.Client.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/tidewire/getlevel");
        request.Headers.ConnectionClose = true;
        using var response = await client.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task Real_requests_are_answered_while_four_times_the_limit_of_idle_connections_are_held_open_and_after_they_close()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        var settings = RunningServer.DefaultSettings();
        settings.Connections.Max = 16;
        await using var server = await RunningServer.StartAsync(database, settings);
        var guard = server.App.Services.GetRequiredService<ConnectionGuard>();
        Assert.Equal(16, guard.Limit);

        // Half say nothing at all, half start a request and never finish its headers.
        var idle = new List<Socket>();
        var statuses = new List<HttpStatusCode>();
        try
        {
            for (int i = 0; i < 64; i++)
            {
                idle.Add(await ConnectAsync(server, i % 2 == 0 ? null : "GET /tidewire/getlevel HTTP/1.1\r\nHost: x\r\n"));
                // This makes 16 fresh requests, after 4, 8, and so on up to 64 idle sockets. From
                // the one at i = 15 on, at least 16 idle sockets have been opened, as many as the
                // limit, so an answer depends on one giving way.
                if (i % 4 == 3)
                {
                    statuses.Add(await FreshRequestAsync(server));
                }
            }

            Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
            Assert.Equal(16, statuses.Count);
            Assert.True(guard.Open <= 16, $"{guard.Open} connections open");
            // The ones that gave way were closed by the server, oldest first.
            int closed = 0;
            // At most 16 of the 64 can still be open, so at least 48 were closed. Checking only
            // the oldest 40 leaves a margin of 8.
            foreach (var socket in idle.Take(40))
            {
                closed += await ClosedByServerAsync(socket, TimeSpan.FromSeconds(2)) ? 1 : 0;
            }

            Assert.Equal(40, closed);
            // 64 - 16 = 48 is the least possible; fresh requests that needed a place can push the
            // count higher.
            Assert.True(guard.Evicted >= 48, $"{guard.Evicted} idle connections closed");
        }
        finally
        {
            idle.ForEach(s => s.Dispose());
        }

        Assert.Equal(HttpStatusCode.OK, await FreshRequestAsync(server));
        Assert.Equal(HttpStatusCode.OK, (await server.WonRunAsync("city", perfect: false)).StatusCode);
    }

    [Fact]
    public async Task When_every_connection_is_inside_a_request_a_new_one_is_closed_and_the_limit_holds()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        var settings = RunningServer.DefaultSettings();
        settings.Connections.Max = 8;
        await using var server = await RunningServer.StartAsync(database, settings);
        var guard = server.App.Services.GetRequiredService<ConnectionGuard>();

        // Reports whose bodies are still coming: each connection is inside a request, so none may give way.
        const string Head = "POST /tidewire/set HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 400\r\n\r\nkey=";
        var busy = new List<Socket>();
        try
        {
            // Eight connections fill the limit exactly. Each announces 400 body bytes but sends
            // only the 4 of "key=", so its request stays unfinished.
            for (int i = 0; i < 8; i++)
            {
                busy.Add(await ConnectAsync(server, Head));
            }

            // A connect can complete before the server has read anything. The pause lets it take
            // in all eight heads; a connection not yet inside a request could be closed to make
            // room, and the new one would then be answered.
            await Task.Delay(TimeSpan.FromMilliseconds(300));
            // The server closes the newcomer without an HTTP answer, which HttpClient reports as
            // an HttpRequestException rather than a status code.
            await Assert.ThrowsAsync<HttpRequestException>(() => FreshRequestAsync(server));
            Assert.True(guard.Refused >= 1);
            Assert.True(guard.Open <= 8, $"{guard.Open} connections open");
        }
        finally
        {
            busy.ForEach(s => s.Dispose());
        }

        // Once they are gone there is room again.
        var until = DateTime.UtcNow.AddSeconds(20);
        // The server notices the closed sockets a little later, so the count is polled. Running
        // out of time does not fail here; the request below decides.
        while (guard.Open > 0 && DateTime.UtcNow < until)
        {
            await Task.Delay(50);
        }

        Assert.Equal(HttpStatusCode.OK, await FreshRequestAsync(server));
    }

    [Fact]
    public async Task A_port_that_is_taken_fails_the_start_with_an_IO_error_the_serve_command_reports_in_one_line()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        await using var first = await RunningServer.StartAsync(database);
        var settings = RunningServer.DefaultSettings();
        // The first server must stay running through the test, since it is what holds this port.
        settings.Port = first.Client.BaseAddress!.Port;
        await using var store = database.OpenStore();
        await using var second = await StudioServer.BuildAsync(settings, store, "1.0.0", logging: l => l.ClearProviders());

        // ThrowsAny also accepts types derived from IOException, so the exact class is left open
        // while the message is checked.
        var failure = await Assert.ThrowsAnyAsync<IOException>(() => second.StartAsync());
        Assert.Contains("address already in use", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_idle_connection_is_closed_after_the_idle_time_whether_new_or_kept_alive()
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        var settings = RunningServer.DefaultSettings();
        settings.Connections.IdleSeconds = 1;
        await using var server = await RunningServer.StartAsync(database, settings);

        using var silent = await ConnectAsync(server);
        // This request is complete, and HTTP/1.1 keeps the connection open by default, so its idle
        // time starts only after the answer. ClosedByServerAsync reads past that answer to reach
        // the close.
        using var keptAlive = await ConnectAsync(server, "GET /tidewire/getlevel HTTP/1.1\r\nHost: x\r\n\r\n");

        Assert.True(await ClosedByServerAsync(silent, TimeSpan.FromSeconds(20)));
        Assert.True(await ClosedByServerAsync(keptAlive, TimeSpan.FromSeconds(20)));
    }
}
