/*
 * Checks that a coroutine which yields a WebRequest resumes on the main thread, in a later frame,
 * once the request is done. Run builds an engine with a Fetcher and steps one frame, so the
 * coroutine has reached its yield and Request is set when Run returns. Tests then block on
 * Completion and step the host again, because completion alone resumes nothing: the frame's check
 * does. The Fetcher notes the frame, thread and outcome it saw for the assertions.
 */
using System.Collections;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Net;

public class WebRequestWaitTests
{
    sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public bool SendFirst = true;
        public WebRequest? Request;
        /// <summary>
        /// Stays -1 until the coroutine passes its yield, so the tests can tell "not resumed" from
        /// a real frame number.
        /// </summary>
        public long ResumedFrame = -1;
        public int ResumedThread;
        public string Seen = "";

        public override void Start() => StartCoroutine(Fetch());

        IEnumerator Fetch()
        {
            Request = WebRequest.Get(Url);
            yield return SendFirst ? Request.Send() : Request;
            ResumedFrame = Engine.Require().Clock.FrameCount;
            ResumedThread = Environment.CurrentManagedThreadId;
            Seen = Request.IsNetworkError ? "network error" : Request.Text;
        }
    }

    static void WaitDone(WebRequest request) =>
        Assert.True(request.Completion.Wait(TimeSpan.FromSeconds(10)), "the request did not finish");

    static (Engine Engine, HeadlessHost Host, Fetcher Fetcher) Run(string url, bool sendFirst)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        // Created detached so that Url and SendFirst are set before Start reads them; Start runs
        // only after Attach, in the step below.
        var go = GameObject.CreateDetached("fetcher");
        var fetcher = go.AddComponent<Fetcher>();
        fetcher.Url = url;
        fetcher.SendFirst = sendFirst;
        engine.Attach(go);
        host.Step();
        return (engine, host, fetcher);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATimedStepResumesOnTheMainThreadInAFrameAfterTheRequestIsDone(bool sendFirst)
    {
        using var server = new LoopbackServer(_ => new Answer(200, "version"));
        var (engine, host, fetcher) = Run(server.Url("/tidewire/version.json"), sendFirst);
        long yieldFrame = engine.Clock.FrameCount;

        // An unsent request yielded is sent when first waited on, which happens in the next frame's check.
        if (!sendFirst)
        {
            host.Step();
        }

        WaitDone(fetcher.Request!);
        // The request is done, but no frame has run since, so the coroutine must still be parked.
        Assert.Equal(-1, fetcher.ResumedFrame);

        host.Step();

        Assert.True(fetcher.ResumedFrame > yieldFrame);
        Assert.Equal(engine.Clock.FrameCount, fetcher.ResumedFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedThread);
        Assert.Equal("version", fetcher.Seen);
    }

    [Fact]
    public void AFailedRequestAlsoResumesTheStep()
    {
        var (_, host, fetcher) = Run($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/x", sendFirst: true);

        WaitDone(fetcher.Request!);
        host.Step();

        Assert.Equal("network error", fetcher.Seen);
    }

    [Fact]
    public void TheStepKeepsWaitingWhileTheRequestRuns()
    {
        // Holds back the answer, so the five frames below surely run while the request is pending.
        // Declared before the server, it is disposed after it, and the handler's ten-second limit
        // frees the server if an assertion fails first.
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Answer(200, "done");
        });
        var (_, host, fetcher) = Run(server.Url("/x"), sendFirst: true);

        host.RunFrames(5);
        Assert.Equal(-1, fetcher.ResumedFrame);

        gate.Set();
        WaitDone(fetcher.Request!);
        host.Step();
        Assert.Equal("done", fetcher.Seen);
    }
}
