/*
 * Gives network tests a real HTTP server inside the process. The constructor starts listening and
 * launches AcceptLoop in the background, which hands each connection to its own Serve task. Serve
 * reads one request, records it, asks the respond delegate for an answer, writes it and closes the
 * connection. The received list is shared between these tasks and the test, so it is read and
 * written under a lock, and Dispose ends the loop through the stop token and the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidewire.Platform.Tests.Net;

/// <summary>What the server received.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the server answers: a status, a body and its content type, after an optional delay.</summary>
public sealed record Answer(int Status, string Body, string ContentType = "text/plain; charset=utf-8", TimeSpan Delay = default);

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one answer per connection.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<ReceivedRequest, Answer> respond;
    readonly CancellationTokenSource stop = new();
    readonly List<ReceivedRequest> received = [];

    public LoopbackServer(Func<ReceivedRequest, Answer> respond)
    {
        this.respond = respond;
        // Binds the socket before the constructor returns, so Port and Url are usable at once and
        // clients can connect even if AcceptLoop has not begun.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (received)
            {
                // Returns a copy, so a test can go through it while further requests arrive.
                return [.. received];
            }
        }
    }

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        // Binds a port briefly to learn a free number, then releases it so that a connection there
        // is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so a pending accept or a delayed answer ends as
        // well.
        stop.Cancel();
        listener.Stop();
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Reached when Dispose cancels or closes the listener during an accept; this is
                // the normal way out of the loop.
                return;
            }

            // Not awaited, so a slow or delayed answer does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recorded before the answer is made, so a client that has its response can
                // already find the request in Received.
                lock (received)
                {
                    received.Add(request);
                }

                var answer = respond(request);
                if (answer.Delay > TimeSpan.Zero)
                {
                    // Waits on the stop token, so disposing the server cuts a long delay short.
                    await Task.Delay(answer.Delay, stop.Token);
                }

                // Encoded first because Content-Length counts bytes, not characters: a
                // two-character Chinese text is six bytes in UTF-8.
                var body = Encoding.UTF8.GetBytes(answer.Body);
                var head = $"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\nContent-Type: {answer.ContentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time so that it stops exactly after the blank line and leaves the
        // body in the stream.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("connection closed in the headers");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the body is taken as empty, and nothing more is read.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len, System.Globalization.CultureInfo.InvariantCulture) : 0];
        int read = 0;
        while (read < body.Length)
        {
            // One read may return only part of the body, so the loop goes on at the current offset
            // until it is full.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                throw new IOException("connection closed in the body");
            }

            read += n;
        }

        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    /// <summary>
    /// The four-byte check comes first, as the indexes from the end would throw on a shorter
    /// buffer.
    /// </summary>
    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
