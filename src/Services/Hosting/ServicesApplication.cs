/*
 * Turns a set of options into a web application that is ready to start but not yet listening; the
 * caller starts it. Settings are checked first, then the folders, file resolvers, event store and
 * read-key gate are built from them. Those same objects go into the container, the endpoint maps
 * and the closing log lines. Registration must be finished before the builder builds, while the
 * Kestrel, service-factory and rate-limit callbacks run only later, against the same options
 * object.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using Tessamoor.Services.Analytics;
using Tessamoor.Services.Analytics.Storage;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Files;
using Tessamoor.Services.RealName;
using Tessamoor.Services.Time;

namespace Tessamoor.Services.Hosting;

/// <summary>Wires the servers into a web application; shared by the standalone program and the in-process start.</summary>
internal static class ServicesApplication
{
    public static WebApplication Build(WebApplicationBuilder builder, ServicesOptions options)
    {
        // Must stay first: the steps below use the settings unchecked, such as the address parse
        // in the Kestrel callback. A bad setting throws before the event store is created.
        ServicesOptionsValidator.ThrowIfInvalid(options);
        var folders = ServedFolders.From(options);
        var remoteFiles = new SafeFileResolver(folders.RemoteRoot);
        var content = new SafeFileResolver(folders.ContentRoot);
        var eventStore = EventStoreFactory.Create(options);
        var readKey = new ReadKeyGate(options);

        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            ConnectionLimits.Apply(kestrel, options.Connections);
            kestrel.Listen(IPAddress.Parse(options.ListenAddress), options.Port);
        });
        ConnectionLimits.BoundListeners(builder.Services, options.Connections);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.RealName);
        builder.Services.AddSingleton(folders);
        builder.Services.AddSingleton<FaultSwitches>();
        // The date comes from a delegate, so it is not frozen when this singleton is created. The
        // offset is applied before the time is cut off: 17:30 UTC at +08:00 is 01:30 of the next
        // day.
        builder.Services.AddSingleton(services => new RealNameVerifier(
            options.RealName,
            services.GetRequiredService<ILogger<RealNameVerifier>>(),
            () => DateOnly.FromDateTime(options.TimeProvider.GetUtcNow().ToOffset(options.LocalTimeUtcOffset).DateTime)));
        // The store exists before the container does, so its logger can only be attached here,
        // when the service is first resolved.
        builder.Services.AddSingleton<SqlEventStore>(services =>
        {
            eventStore.Logger = services.GetRequiredService<ILogger<SqlEventStore>>();
            return eventStore;
        });
        builder.Services.AddSingleton(services => new AnalyticsContent(folders.ContentRoot, services.GetRequiredService<ILogger<AnalyticsContent>>()));
        builder.Services.AddSingleton(readKey);
        builder.Services.AddSingleton(new IngestGate(options.Analytics));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.OnRejected = (context, ct) => new ValueTask(RealNameEndpoint.WriteTooManyAttemptsAsync(context.HttpContext, ct));
            // Clients without a remote address share the one "unknown" partition. With a limit of
            // 10 and no queue, the eleventh attempt in a window is rejected at once and answered
            // by OnRejected.
            limiter.AddPolicy(RealNameEndpoint.RateLimitPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.RealName.PermitLimit,
                    Window = options.RealName.Window,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });

        var app = builder.Build();
        // Routing runs before the limiter, which needs the chosen endpoint to find its named
        // policy.
        app.UseRouting();
        app.UseRateLimiter();
        LocalTimeEndpoint.Map(app);
        RealNameEndpoint.Map(app);
        AnalyticsEndpoints.Map(app);
        FileEndpoints.Map(app, remoteFiles, content);

        app.Logger.LogInformation("Serving content from {ContentRoot} and remote files from {RemoteRoot}", folders.ContentRoot, folders.RemoteRoot);
        app.Logger.LogInformation("Analytics events go to {Store}", eventStore is SqliteEventStore sqlite ? sqlite.Path : "the PostgreSQL database of the settings");
        if (!readKey.HasKey && !readKey.ListensOnLoopbackOnly)
        {
            app.Logger.LogWarning("The analytics page stays closed: the services listen beyond loopback and Services:Analytics:ReadKey is not set");
        }
        return app;
    }
}
