using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidewire.Game.Tests.Online;

/// <summary>What the stand-in received: method, path and the form body as sent.</summary>
sealed record Received(string Method, string Path, string Body);

/// <summary>
/// A studio server stand-in on a loopback port: each path answers with the status and body set for
/// it (404 for any other), and every request is kept in the order it came.
/// </summary>
sealed class StudioStandIn : IDisposable
{
    readonly HttpListener listener;
    readonly Dictionary<string, (int Status, string Body)> answers = new(StringComparer.Ordinal);
    readonly List<Received> received = [];

    public StudioStandIn()
    {
        // A free port can be taken by another process between finding and binding it: try a few.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }

        _ = Task.Run(Serve);
    }

    public int Port { get; private set; }

    public string Address => $"http://127.0.0.1:{Port}";

    public void Answer(string path, string body, int status = 200)
    {
        lock (answers)
        {
            answers[path] = (status, body);
        }
    }

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (received)
            {
                return [.. received];
            }
        }
    }

    public int Count(string path) => Requests.Count(r => r.Path == path);

    /// <summary>A loopback port nothing listens on.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync().ConfigureAwait(false);
            string path = context.Request.Url!.AbsolutePath;
            (int Status, string Body) answer;
            lock (answers)
            {
                answer = answers.TryGetValue(path, out var a) ? a : (404, "not here");
            }

            lock (received)
            {
                received.Add(new Received(context.Request.HttpMethod, path, body));
            }

            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
