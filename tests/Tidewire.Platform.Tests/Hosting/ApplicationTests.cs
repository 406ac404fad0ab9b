/*
 * Checks the static Application class: install id, version name, opening of web addresses,
 * quitting, focus and log callbacks. Its calls act on the engine made last, so a test constructs
 * an Engine first and then sets the data path or adds handlers. HeadlessHost runs frames by hand,
 * while TestBackend and LogCapture record what was opened and logged. The callback tests at the
 * end fix which log lines reach Application.LogMessageReceived and which only the engine's own
 * LogReceived.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tests.Storage;

namespace Tidewire.Platform.Tests.Hosting;

public class ApplicationTests
{
    [Fact]
    public void TheInstallIdIsMadeOnceStoredAndReadBack()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        // Set before the id is first read, because the id is loaded from this folder or created in
        // it.
        Application.PersistentDataPath = folder.Path;

        var id = Application.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Application.DeviceUniqueIdentifier);
        // The file holds the id and nothing else; a trailing newline would break this comparison.
        Assert.Equal(id, File.ReadAllText(folder.File("device-id")));

        // A later start reads the stored id instead of making a new one.
        _ = new Engine();
        Application.PersistentDataPath = folder.Path;
        Assert.Equal(id, Application.DeviceUniqueIdentifier);
    }

    [Fact]
    public void AnotherInstallationHasAnotherId()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        _ = new Engine();
        Application.PersistentDataPath = a.Path;
        var first = Application.DeviceUniqueIdentifier;
        // The engine stays the same and only the folder changes, so an id remembered from the
        // first folder must not be returned for the second.
        Application.PersistentDataPath = b.Path;

        Assert.NotEqual(first, Application.DeviceUniqueIdentifier);
    }

    [Fact]
    public void ADamagedIdFileIsReplacedWithAValidId()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        Application.PersistentDataPath = folder.Path;
        // Text that isn't 32 lowercase hex digits counts as no id: a new one is made and written
        // over it, so the next start finds a valid file.
        File.WriteAllText(folder.File("device-id"), "not an id");

        var id = Application.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(folder.File("device-id")));
    }

    /// <summary>
    /// Everything from the plus sign on is dropped, but a pre-release tag such as -beta belongs to
    /// the name and stays.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+3f2a9c1", "1.0.0")]
    [InlineData("1.2.3-beta", "1.2.3-beta")]
    [InlineData("2.0.0", "2.0.0")]
    public void TheVersionNameDropsBuildMetadata(string informational, string expected) =>
        Assert.Equal(expected, Application.VersionName(informational, null));

    [Fact]
    public void WithoutAnInformationalVersionTheAssemblyVersionIsUsed()
    {
        Assert.Equal("1.4.2", Application.VersionName(null, new Version(1, 4, 2, 7)));
        Assert.Equal("0.0.0", Application.VersionName("", null));
    }

    [Fact]
    public void DeviceFactsAreThereWithoutAnyEngine()
    {
        Assert.False(string.IsNullOrWhiteSpace(Application.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(Application.OperatingSystem));
        Assert.DoesNotContain("+", Application.Version, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("steam://run/1")]
    [InlineData("www.example.com")]
    [InlineData("")]
    public void OnlyWebAddressesAreOpened(string url)
    {
        var backend = new TestBackend();
        var engine = new Engine(backend);
        var log = new LogCapture(engine);

        Assert.False(Application.OpenURL(url));

        Assert.Empty(backend.Opened);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AWebAddressGoesToTheBackend()
    {
        var backend = new TestBackend();
        _ = new Engine(backend);

        Assert.True(Application.OpenURL("https://example.com/watch?v=1"));

        Assert.Equal(["https://example.com/watch?v=1"], backend.Opened);
    }

    [Fact]
    public void HeadlessTheAddressIsLoggedNotOpened()
    {
        var engine = new Engine();
        var log = new LogCapture(engine);

        // Without a backend the call still returns true, and the log line is the only trace of the
        // address.
        Assert.True(Application.OpenURL("http://example.com/"));

        Assert.Contains(log.Entries, e => e.Message.Contains("http://example.com/", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOpenerThatFailsIsReportedNotThrown()
    {
        // The opener's exception must not reach the caller: OpenURL returns false and logs one
        // error that contains the exception's message.
        var engine = new Engine(new TestBackend { OnOpen = _ => throw new InvalidOperationException("no browser") });
        var log = new LogCapture(engine);

        Assert.False(Application.OpenURL("http://example.com/"));

        Assert.Contains("no browser", Assert.Single(log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void QuitStopsTheRunningEngine()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        Assert.True(Application.IsPlaying);

        // Quit comes before the first frame, so the five requested frames must not run and the
        // frame count stays 0.
        Application.Quit();
        host.RunFrames(5);

        Assert.True(engine.QuitRequested);
        Assert.False(Application.IsPlaying);
        Assert.Equal(0, engine.Clock.FrameCount);
    }

    [Fact]
    public void FocusChangesReachTheCallback()
    {
        var engine = new Engine();
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;

        engine.SetFocus(false);
        engine.SetFocus(true);
        // This makes a new delegate from seen.Add, but delegates with the same target and method
        // are equal, so the earlier one is removed and the third focus change goes unseen.
        Application.FocusChanged -= seen.Add;
        engine.SetFocus(false);

        Assert.Equal([false, true], seen);
    }

    /// <summary>
    /// Fails in every Update that runs, which gives the log tests an exception with a known message
    /// and a stack trace that names this class.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void LogCallbacksSeeMessagesStackTracesAndLevels()
    {
        var engine = new Engine();
        var seen = new List<(string Message, string Stack, LogLevel Level)>();
        void Handler(string m, string s, LogLevel l) => seen.Add((m, s, l));
        Application.LogMessageReceived += Handler;

        Log.Info("有新的公告");
        Log.Error("ERROR:Unable to connect to server");
        var go = GameObject.CreateDetached("thrower");
        go.AddComponent<Thrower>();
        engine.Attach(go);
        // One step runs Update once and so gives one exception line; the object is then switched
        // off.
        new HeadlessHost(engine).Step();
        go.SetActive(false);

        Assert.Equal(("有新的公告", "", LogLevel.Log), seen[0]);
        Assert.Equal(("ERROR:Unable to connect to server", "", LogLevel.Error), seen[1]);
        Assert.Equal(LogLevel.Exception, seen[2].Level);
        Assert.Contains("boom", seen[2].Message, StringComparison.Ordinal);
        Assert.Contains("Thrower", seen[2].Stack, StringComparison.Ordinal);

        Application.LogMessageReceived -= Handler;
        Log.Error("after");
        // Still the three lines from before the removal, so "after" was not delivered.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AHandlerAddedTwiceIsCalledTwiceUntilRemoved()
    {
        _ = new Engine();
        int calls = 0;
        void Handler(string m, string s, LogLevel l) => calls++;
        Application.LogMessageReceived += Handler;
        Application.LogMessageReceived += Handler;

        Log.Info("a");
        // Removes one of the two subscriptions: "a" is counted twice and "b" once, 3 in all.
        Application.LogMessageReceived -= Handler;
        Log.Info("b");

        Assert.Equal(3, calls);
    }

    [Fact]
    public void AnotherEnginesLogLinesAreNotSeen()
    {
        _ = new Engine();
        var seen = new List<string>();
        // The handler belongs to the engine that is current when it is added. After the next
        // Engine is made, Log writes to that one and this handler hears nothing.
        Application.LogMessageReceived += (m, _, _) => seen.Add(m);

        _ = new Engine();
        Log.Info("other engine");

        Assert.Empty(seen);
    }

    [Fact]
    public void ACallbackThatLogsOrFailsDoesNotHurtTheWriter()
    {
        _ = new Engine();
        var seen = new List<string>();
        void Echo(string m, string s, LogLevel l)
        {
            seen.Add(m);
            // Logs from inside a callback. If that line were delivered to the callbacks again,
            // Echo would call itself without end.
            Log.Info("echo of " + m);
        }

        void Broken(string m, string s, LogLevel l) => throw new InvalidOperationException("broken toast");

        Application.LogMessageReceived += Echo;
        Application.LogMessageReceived += Broken;

        Log.Error("first");
        Log.Error("second");

        // The echo lines are missing, and "second" still arrives although Broken threw on "first",
        // so a failing handler is neither removed nor able to stop the others.
        Assert.Equal(["first", "second"], seen);
    }

    [Fact]
    public void FailuresOfObjectsMadeByACallbackReachTheConsoleButNotTheCallbacks()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        // The template is detached, so its own Update does not run; only the copies made from it
        // fail.
        var template = GameObject.CreateDetached("toast");
        template.AddComponent<Thrower>();
        var seen = new List<string>();
        var console = new List<string>();
        void Toaster(string m, string s, LogLevel l)
        {
            seen.Add(m);
            // Only Error lines make a copy. The exception line from the plain object has level
            // Exception, so it makes no further one.
            if (l == LogLevel.Error)
            {
                SceneObject.Instantiate(template);
            }
        }

        void Console(LogEntry e) => console.Add(e.Message);
        Application.LogMessageReceived += Toaster;
        engine.LogReceived += Console;

        Log.Error("first");
        host.RunFrames(5);
        // Made outside a callback, unlike the copy from Toaster, so its failure has to reach the
        // callbacks.
        var plain = SceneObject.Instantiate(template);
        plain.Name = "plain";
        host.Step();
        plain.SetActive(false);
        // Makes another copy through Toaster, but no frame follows, so that copy adds no failure.
        Log.Error("second");
        Application.LogMessageReceived -= Toaster;

        // The copy made for "first" fails each frame unseen by the callback; one made outside a callback is seen.
        Assert.Equal(["first", "InvalidOperationException: boom", "second"], seen);
        // The engine's own handlers (the console) see both places' failures.
        Assert.Equal(2, console.Count(m => m.Contains("boom", StringComparison.Ordinal)));
    }
}
