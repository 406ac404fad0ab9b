using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tidewire.Server.Api;
using Tidewire.Server.Storage;
using Tidewire.Server.Studio;

namespace Tidewire.Server;

/// <summary>Builds the studio's web service: the game's paths and the studio page over one store.</summary>
public static class StudioServer
{
    /// <summary>The largest request body any path takes (the studio page's forms); reports have a far smaller limit of their own.</summary>
    public const long MaxRequestBytes = 256 * 1024;

    /// <summary>Prepares the database (migrations, levels, seed) and builds the service; <c>Port</c> 0 picks a free port.</summary>
    public static async Task<WebApplication> BuildAsync(StudioSettings settings, SqlStudioStore store, string versionName,
        TimeProvider? time = null, Action<ILoggingBuilder>? logging = null, CancellationToken cancel = default)
    {
        await Migrations.ApplyAsync(store.Source, store.Kind, cancel).ConfigureAwait(false);
        string seedVersion = settings.Seed.Version.Length > 0 ? settings.Seed.Version : versionName;
        await store.PrepareAsync(settings.Levels,
            new VersionDocument(seedVersion, seedVersion, settings.Seed.NotesEnglish, settings.Seed.NotesSimplified, settings.Seed.NotesTraditional),
            settings.Seed.Notices, cancel).ConfigureAwait(false);

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            kestrel.AddServerHeader = false;
        });
        builder.WebHost.UseUrls($"http://{Host(settings.Address)}:{settings.Port}");
        // Requests are not logged one by one (a busy server would write little else); start-up and faults are.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported by the caller in one line; the host's own stack trace adds nothing.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        logging?.Invoke(builder.Logging);

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IStudioStore>(store);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddScoped<StudioSessions>();
        RateLimits.Add(builder.Services, settings.Limits);

        var app = builder.Build();
        app.UseRateLimiter();
        GameEndpoints.Map(app, settings);
        StudioEndpoints.Map(app, settings);
        return app;
    }

    /// <summary>The address the service listens on once started, such as http://127.0.0.1:5080.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    static string Host(string address) => address.Contains(':', StringComparison.Ordinal) ? $"[{address}]" : address;
}
