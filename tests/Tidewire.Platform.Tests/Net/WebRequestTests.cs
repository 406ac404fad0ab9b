/*
 * Exercises WebRequest over real HTTP against a LoopbackServer, whose callback builds the Answer
 * and whose Received list keeps what arrived. Most tests create a request, pass it to Finish,
 * which sends it and blocks until it completes, and then read the result properties. An answer
 * below 400 sets no error flag, a status of 400 or more is an HTTP error that still has its body,
 * and a request that gets no answer is a network error. Failures show in those properties rather
 * than as exceptions, so the same Finish path serves good and bad requests alike.
 */
using Tidewire.Platform.Net;

namespace Tidewire.Platform.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Limits only how long the test blocks and is separate from the request's own Timeout. The
    /// 30-second answers below outlast it, so those tests pass only if the request ends early.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Also called on requests that were already sent, which relies on a repeated Send not starting
    /// a second exchange. Wait returns false when the time runs out, so the assertion turns a hang
    /// into a readable failure.
    /// </summary>
    static WebRequest Finish(WebRequest request)
    {
        Assert.True(request.Send().Completion.Wait(Patience), "the request did not finish");
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void GetReturnsTheBodyAsText()
    {
        using var server = new LoopbackServer(_ => new Answer(200, "{\"date\":{\"en\":5,\"cn\":6}} 通关"));

        var request = Finish(WebRequest.Get(server.Url("/tidewire/Notifications/date.json")));

        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"date\":{\"en\":5,\"cn\":6}} 通关", request.Text);
        var got = Assert.Single(server.Received);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/tidewire/Notifications/date.json", got.Path);
    }

    [Fact]
    public void ResultsReadEmptyUntilTheRequestIsDone()
    {
        // The 300 ms delay keeps the request pending while the first group of assertions runs;
        // with an immediate answer they would race against completion.
        using var server = new LoopbackServer(_ => new Answer(200, "late", Delay: TimeSpan.FromMilliseconds(300)));
        using var request = WebRequest.Get(server.Url("/slow")).Send();

        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting);
        Assert.Equal("", request.Text);
        Assert.Equal(0, request.StatusCode);
        Assert.False(request.IsNetworkError);

        Finish(request);
        Assert.Equal("late", request.Text);
        Assert.False(request.KeepWaiting);
    }

    [Fact]
    public void PostSendsTheFieldsInOrderUrlEncodedInUtf8()
    {
        using var server = new LoopbackServer(_ => new Answer(200, "ok"));
        var form = new WebForm()
            .AddField("key", "k&=+ 1")
            .AddField("id", "0")
            .AddField("name", "通关 Model/9")
            .AddField("code", "e4d1")
            .AddField("platform", "Linux 6.8.0 #1 SMP");

        var request = Finish(WebRequest.Post(server.Url("/tidewire/set"), form));

        Assert.Equal("ok", request.Text);
        var got = Assert.Single(server.Received);
        Assert.Equal("POST", got.Method);
        Assert.Equal("/tidewire/set", got.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", got.Headers["Content-Type"], StringComparison.Ordinal);
        // A space becomes + while a literal + becomes %2B, so the server can tell them apart:
        // "k&=+ 1" is sent as k%26%3D%2B+1. Each Chinese character is escaped as its three UTF-8
        // bytes, 通 giving %E9%80%9A.
        Assert.Equal("key=k%26%3D%2B+1&id=0&name=%E9%80%9A%E5%85%B3+Model%2F9&code=e4d1&platform=Linux+6.8.0+%231+SMP", got.BodyText);
    }

    [Fact]
    public void PostFromPairsKeepsTheirOrder()
    {
        using var server = new LoopbackServer(_ => new Answer(200, ""));

        // The keys are given in reverse alphabetical order, so sorting them would break the
        // expected body.
        Finish(WebRequest.Post(server.Url("/tidewire/setlevel"), [new("perfect", "yes"), new("pass", "yes"), new("id", "3")]));

        Assert.Equal("perfect=yes&pass=yes&id=3", Assert.Single(server.Received).BodyText);
    }

    /// <summary>
    /// 400 is the lowest status that counts as an error, so it guards the boundary. The body and
    /// the status stay readable, and the error text must contain the number.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(400)]
    public void AStatusOf400OrMoreIsAnHttpError(int status)
    {
        using var server = new LoopbackServer(_ => new Answer(status, "nope"));

        var request = Finish(WebRequest.Get(server.Url("/tidewire/getlevel")));

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("nope", request.Text);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AClosedPortIsANetworkError()
    {
        // Nothing accepts the connection, so there is no status to report: StatusCode stays 0 and
        // only Error says what happened.
        var request = Finish(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/tidewire/version.json"));

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void NoAnswerWithinTheTimeOutIsANetworkError()
    {
        using var server = new LoopbackServer(_ => new Answer(200, "too late", Delay: TimeSpan.FromSeconds(30)));
        var request = WebRequest.Get(server.Url("/slow"));
        // Must be set before Finish, since that is what sends the request. 200 ms runs out long
        // before the 30-second answer.
        request.Timeout = TimeSpan.FromMilliseconds(200);

        Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void TheDefaultTimeOutIsTenSeconds() => Assert.Equal(TimeSpan.FromSeconds(10), WebRequest.Get("http://127.0.0.1/").Timeout);

    /// <summary>
    /// The rows cover empty text, a path without a host, two other schemes and plain words. Finish
    /// must get through Send and Completion without a throw, so a bad address has to end as a
    /// completed, failed request.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/tidewire/version.json")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void AnAddressThatIsNotHttpIsANetworkErrorNotAnException(string url)
    {
        var request = Finish(WebRequest.Get(url));

        Assert.True(request.IsNetworkError);
        Assert.Contains("not an http or https address", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void DisposingARunningRequestAbortsIt()
    {
        using var server = new LoopbackServer(_ => new Answer(200, "x", Delay: TimeSpan.FromSeconds(30)));
        var request = WebRequest.Get(server.Url("/slow")).Send();

        request.Dispose();

        // Send and Completion are used here after Dispose, so a disposed request must still
        // complete and keep its error readable.
        Finish(request);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void SendingTwiceMakesOneRequest()
    {
        using var server = new LoopbackServer(_ => new Answer(200, "once"));
        var request = WebRequest.Get(server.Url("/x"));

        // With the call inside Finish the request is sent three times, through both entry points,
        // yet the server must see one.
        request.Send();
        request.SendAsync();
        Finish(request);

        Assert.Single(server.Received);
    }

    /// <summary>
    /// The second row names no charset and the third an unknown one; both must fall back to UTF-8
    /// instead of failing the request.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=utf-8", "通关 café")]
    [InlineData("application/json", "通关 café")]
    [InlineData("text/plain; charset=no-such-charset", "通关 café")]
    public void TheBodyIsDecodedByItsCharsetOrAsUtf8(string contentType, string body)
    {
        using var server = new LoopbackServer(_ => new Answer(200, body, contentType));

        var request = Finish(WebRequest.Get(server.Url("/x")));

        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void ADeclaredCharsetOtherThanUtf8IsHonouredAndAByteOrderMarkIsDropped()
    {
        // The single byte E9 is é in Latin-1 but an incomplete sequence in UTF-8, so ignoring the
        // declared charset would give different text.
        Assert.Equal("café", WebRequest.Decode([0x63, 0x61, 0x66, 0xE9], "iso-8859-1"));
        // EF BB BF is the UTF-8 byte order mark; if kept, it would stand as an invisible character
        // before the brace.
        Assert.Equal("{}", WebRequest.Decode([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'], "utf-8"));
    }
}
