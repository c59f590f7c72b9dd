using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Hosting;

/// <summary>Starts the game's servers inside the calling process.</summary>
public static class GameServices
{
    /// <summary>
    /// Starts every endpoint on <see cref="ServicesOptions.ListenAddress"/> and
    /// <see cref="ServicesOptions.Port"/> (0: a free port) and returns once it accepts requests.
    /// Only <paramref name="options"/> is read; no configuration file or environment variable.
    /// </summary>
    /// <exception cref="ServicesConfigurationException">The settings cannot work.</exception>
    public static async Task<RunningServices> StartAsync(ServicesOptions options, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServices).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Embedded, the servers read only the options they were given: an inherited Kestrel__Endpoints__... or an
        // appsettings.json beside the program must not open them to the network.
        builder.Configuration.Sources.Clear();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (options.ConfigureLogging is { } configure)
        {
            configure(builder.Logging);
        }
        else
        {
            builder.Logging.AddSimpleConsole();
        }

        var app = ServicesApplication.Build(builder, options);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
            return new RunningServices(app, BaseAddressOf(app));
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static Uri BaseAddressOf(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var address = addresses?.FirstOrDefault()
            ?? throw new InvalidOperationException("The server started without reporting its address.");
        return new Uri(address.EndsWith('/') ? address : address + "/");
    }
}
