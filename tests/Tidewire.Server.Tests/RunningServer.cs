using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>A real studio server on a free loopback port, over a store of a test database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Key = "key-for-the-tests-0123";

    RunningServer(WebApplication app, SqlStudioStore store, StudioSettings settings)
    {
        App = app;
        Store = store;
        Settings = settings;
        // The address is read from the started app, because port 0 in the default settings means
        // the real port is known only once it listens.
        Client = new HttpClient { BaseAddress = new Uri(StudioServer.Address(app)) };
    }

    public WebApplication App { get; }

    public SqlStudioStore Store { get; }

    public StudioSettings Settings { get; }

    public HttpClient Client { get; }

    /// <summary>
    /// Builds a new object on each call, so a test can change its copy. The limits are high enough
    /// for the load run to see no refusals, and no administrator password hash is set, which keeps
    /// the studio page closed until a test sets one.
    /// </summary>
    public static StudioSettings DefaultSettings() => new()
    {
        Port = 0,
        AccessKey = Key,
        Levels = ["FirstLight", "shelter", "crisis", "city", "handong"],
        Limits = new RateLimitSettings { ReportsPerMinute = 100_000, ReadsPerMinute = 100_000, LoginsPerMinute = 100_000 },
        Seed = new SeedSettings
        {
            NotesEnglish = "notes",
            NotesSimplified = "说明",
            NotesTraditional = "說明",
            Notices =
            [
                new SeedNotice { Language = "en", Title = "Hello", Text = "First" },
                new SeedNotice { Language = "cn", Title = "你好", Text = "第一" },
                new SeedNotice { Language = "cntw", Title = "你好", Text = "第一" },
            ],
        },
    };

    /// <summary>Starts a server; its log goes to <paramref name="log"/> when given, nowhere otherwise.</summary>
    public static async Task<RunningServer> StartAsync(TestDatabase database, StudioSettings? settings = null, TimeProvider? time = null, CapturedLog? log = null)
    {
        settings ??= DefaultSettings();
        var store = database.OpenStore();
        var app = await StudioServer.BuildAsync(settings, store, "1.0.0", time, logging =>
        {
            logging.ClearProviders();
            if (log is not null)
            {
                logging.AddProvider(log);
            }
        });
        await app.StartAsync();
        return new RunningServer(app, store, settings);
    }

    /// <summary>
    /// The caller owns the response and has to dispose it.
    /// </summary>
    public Task<HttpResponseMessage> PostFormAsync(string path, params (string Name, string Value)[] fields) =>
        Client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    /// <summary>A won run of the level with the test key.</summary>
    public Task<HttpResponseMessage> WonRunAsync(string id, bool perfect) =>
        PostFormAsync("/tidewire/setlevel", ("key", Key), ("id", id), ("perfect", perfect ? "yes" : "no"), ("pass", "yes"));

    public Task<HttpResponseMessage> OpenAsync(string device, string name = "Desk PC") =>
        PostFormAsync("/tidewire/set", ("key", Key), ("id", "0"), ("name", name), ("code", device), ("platform", "Linux 6.1"));

    public async ValueTask DisposeAsync()
    {
        // The store goes last because the app uses it until it has stopped.
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        await Store.DisposeAsync();
    }
}

/// <summary>
/// A clock the test moves by hand, so that "the next day" comes when the test says. Its timers never fire: time
/// passes only when the test moves it (the failure log then writes its counts when the server stops).
/// </summary>
public sealed class HandClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) => new StoppedTimer();

    sealed class StoppedTimer : ITimer
    {
        public bool Change(TimeSpan dueTime, TimeSpan period) => true;

        public void Dispose()
        {
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
