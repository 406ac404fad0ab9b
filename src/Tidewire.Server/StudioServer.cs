using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Tidewire.Server.Api;
using Tidewire.Server.Connections;
using Tidewire.Server.Logging;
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
        if (StudioSettingsCheck.Problems(settings) is [var problem, ..])
        {
            throw new ArgumentException($"a setting is not usable: {problem}", nameof(settings));
        }

        await Migrations.ApplyAsync(store.Source, store.Kind, cancel).ConfigureAwait(false);
        string seedVersion = settings.Seed.Version.Length > 0 ? settings.Seed.Version : versionName;
        await store.PrepareAsync(settings.Levels,
            new VersionDocument(seedVersion, seedVersion, settings.Seed.NotesEnglish, settings.Seed.NotesSimplified, settings.Seed.NotesTraditional),
            settings.Seed.Notices, cancel).ConfigureAwait(false);

        // A session opened with another password (or before sessions knew theirs) opens nothing; it is removed too.
        await store.EndSessionsOfOtherPasswordsAsync(StudioSessions.PasswordTag(settings.AdminPasswordHash), cancel).ConfigureAwait(false);

        // The server reads no files of its own beyond its settings: its content root is the program's folder, not wherever it was started.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            kestrel.AddServerHeader = false;
            // A connection waiting for its first request or its next one is closed after this; so is one whose
            // headers trickle in. Every game request is a single short exchange.
            var idle = TimeSpan.FromSeconds(settings.Connections.IdleSeconds);
            kestrel.Limits.KeepAliveTimeout = idle;
            kestrel.Limits.RequestHeadersTimeout = idle;
            kestrel.Listen(IPAddress.Parse(settings.Address), settings.Port,
                listen => listen.Use(listen.ApplicationServices.GetRequiredService<ConnectionGuard>().Admit));
        });
        // One line per entry, stamped in UTC. Requests go to the access log (its own category); the framework's
        // own request lines would only repeat it.
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.UseUtcTimestamp = true;
            console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported by the caller in one line; the host's own stack trace adds nothing.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        logging?.Invoke(builder.Logging);

        builder.Services.AddSingleton(services => new ConnectionGuard(
            ConnectionLimit.Effective(settings.Connections.Max, ConnectionLimit.FileLimit()),
            services.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionGuard>()));
        // The system's sockets, taken only while there is room for them (registered last, so Kestrel listens through it).
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => services.GetRequiredService<ConnectionGuard>().Guard(
            new SocketTransportFactory(services.GetRequiredService<IOptions<SocketTransportOptions>>(), services.GetRequiredService<ILoggerFactory>())));
        builder.Services.AddSingleton<FailureLog>();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IStudioStore>(store);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddScoped<StudioSessions>();
        builder.Services.AddSingleton<StudioAudit>();
        builder.Services.AddSingleton<SignInGuard>();
        RateLimits.Add(builder.Services, settings.Limits);

        builder.Services.Configure<ForwardedHeadersOptions>(options =>
        {
            options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            options.KnownProxies.Clear();
            options.KnownIPNetworks.Clear();
            foreach (string proxy in settings.TrustedProxies)
            {
                options.KnownProxies.Add(IPAddress.Parse(proxy));
            }
        });

        var app = builder.Build();
        // Before anything else: the guard must know which connections are inside a request.
        var guard = app.Services.GetRequiredService<ConnectionGuard>();
        app.Use(async (context, next) =>
        {
            using var busy = guard.Busy(context.Connection.Id);
            await next(context).ConfigureAwait(false);
        });
        // With no proxy listed the middleware would believe any caller's header, so it is not used at all then.
        if (settings.TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }

        RequestLog.Use(app, settings.AccessLog);
        app.UseRateLimiter();
        GameEndpoints.Map(app, settings);
        StudioEndpoints.Map(app, settings);
        return app;
    }

    /// <summary>The address the service listens on once started, such as http://127.0.0.1:5080.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>The most connections the running service holds open (the setting, lowered to what the open-files limit leaves room for).</summary>
    public static int MaxConnections(WebApplication app) => app.Services.GetRequiredService<ConnectionGuard>().Limit;
}
