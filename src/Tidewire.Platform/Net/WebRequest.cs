using System.Net.Http.Headers;
using System.Text;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Net;

/// <summary>
/// One HTTP request: GET, or a URL-encoded form POST. It runs in the background on
/// a shared HttpClient; a timed step sequence yields it and goes on in a later
/// frame, on the main thread, once <see cref="IsDone"/>. Failures never throw into
/// the game: they show as <see cref="IsNetworkError"/> (bad address, DNS, connection,
/// time-out) or <see cref="IsHttpError"/> (status 400 or more), with <see cref="Error"/>.
/// The results read as empty until the request is done.
/// </summary>
public sealed class WebRequest : IWait, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    readonly WebForm? form;
    readonly CancellationTokenSource cancel = new();
    readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task? running;
    volatile bool done;
    bool networkError;
    bool httpError;
    int statusCode;
    string text = "";
    string? error;

    WebRequest(string url, HttpMethod method, WebForm? form)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method;
        this.form = form;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    public static WebRequest Post(string url, WebForm form) => new(url, HttpMethod.Post, form ?? throw new ArgumentNullException(nameof(form)));

    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var form = new WebForm();
        foreach (var (k, v) in fields)
        {
            form.AddField(k, v);
        }

        return Post(url, form);
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>How long the whole request may take, answer body included (10 s unless set before sending).</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    public bool IsStarted => running is not null;

    public bool IsDone => done;

    public bool IsNetworkError => done && networkError;

    public bool IsHttpError => done && httpError;

    /// <summary>HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode => done ? statusCode : 0;

    /// <summary>The answer's body as text (decoded by its charset, UTF-8 by default); also set for HTTP errors.</summary>
    public string Text => done ? text : "";

    /// <summary>What went wrong, or null.</summary>
    public string? Error => done ? error : null;

    /// <summary>Completes when the request is done (never faults; never completes for a request not sent).</summary>
    public Task Completion => completion.Task;

    /// <summary>A yielded request waits until done; yielding one not yet sent sends it.</summary>
    public bool KeepWaiting
    {
        get
        {
            if (!IsStarted)
            {
                Send();
            }

            return !done;
        }
    }

    /// <summary>Starts the request (once; later calls do nothing) and returns it, ready to be yielded.</summary>
    public WebRequest Send()
    {
        running ??= Task.Run(RunAsync);

        return this;
    }

    /// <summary>The same as <see cref="Send"/>.</summary>
    public WebRequest SendAsync() => Send();

    /// <summary>Cancels the request if it is still running; it then ends as a network error.</summary>
    public void Dispose()
    {
        if (!done)
        {
            try
            {
                cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    async Task RunAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(network: true, message: $"'{Url}' is not an http or https address");
            return;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(Method, uri);
            if (form is not null)
            {
                message.Content = new StringContent(form.Encode(), Encoding.UTF8);
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            }

            using var response = await WebClient.Shared.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            statusCode = (int)response.StatusCode;
            var body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            httpError = statusCode >= 400;
            Finish(network: false, message: httpError ? $"HTTP/{response.Version} {statusCode} {response.ReasonPhrase}".TrimEnd() : null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Finish(network: true, message: "Request aborted");
        }
        catch (OperationCanceledException)
        {
            Finish(network: true, message: "Request timeout");
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the waiting step must go on and see a failure.
            Finish(network: true, message: Describe(ex));
        }
    }

    /// <summary>Decodes by a byte-order mark, else the declared charset, else (unknown or none) UTF-8.</summary>
    internal static string Decode(byte[] body, string? charset)
    {
        Encoding? encoding = null;
        if (body.AsSpan().StartsWith(Encoding.UTF8.Preamble))
        {
            return Encoding.UTF8.GetString(body, 3, body.Length - 3);
        }

        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }

        return (encoding ?? Encoding.UTF8).GetString(body);
    }

    static string Describe(Exception ex)
    {
        var inner = ex.InnerException?.Message;
        return inner is null || ex.Message.Contains(inner, StringComparison.Ordinal) ? ex.Message : $"{ex.Message} ({inner})";
    }

    void Finish(bool network, string? message)
    {
        if (network)
        {
            networkError = true;
            httpError = false;
            statusCode = 0;
            text = "";
        }

        error = message;
        // Publishes the fields above to the main thread, which reads `done` first.
        done = true;
        completion.TrySetResult();
    }
}
