using Microsoft.Extensions.Logging;
using Tessamoor.Services.Hosting;

namespace Tessamoor.App;

/// <summary>The game's servers started inside the program on a loopback port, unless an external server is named.</summary>
public static class EmbeddedServices
{
    /// <summary>The services' own folder inside the game's data folder: the analytics database.</summary>
    public const string DataFolderName = "services";

    /// <summary>Most events the embedded store keeps in the player's data folder (tens of megabytes).</summary>
    public const long MaxStoredEvents = 200_000;

    /// <summary>Starts the services; <c>Embedded</c> says what the game must know of them (none for external services).</summary>
    public static async Task<(Uri BaseAddress, IAsyncDisposable? Running, EmbeddedRun? Embedded)> StartAsync(AppOptions options, string contentRoot, string dataFolder, CancellationToken cancellation)
    {
        var secrets = SecretSettings.FromEnvironment();
        if (options.Server is not null)
        {
            Engine.Logging.Log.Info($"Using game services at {options.Server}");
            return (options.Server, null, null);
        }

        // Only the game knows this run's token: another process on the machine cannot post into the player's folder.
        var token = System.Security.Cryptography.RandomNumberGenerator.GetHexString(32, lowercase: true);
        var running = await GameServices.StartAsync(
            new ServicesOptions
            {
                ContentRoot = contentRoot,
                ListenAddress = "127.0.0.1",
                DataFolder = Path.Combine(dataFolder, DataFolderName),
                RealName = new RealNameOptions { Key = secrets.RealNameKey, AppId = secrets.RealNameAppId },
                Analytics = new AnalyticsOptions { IngestToken = token, MaxStoredEvents = MaxStoredEvents },
                ConfigureLogging = logging => logging.ClearProviders().SetMinimumLevel(LogLevel.Warning).AddConsole(),
            },
            cancellation).ConfigureAwait(false);
        Engine.Logging.Log.Info($"Embedded game services at {running.BaseAddress}");
        return (running.BaseAddress, running, new EmbeddedRun(token));
    }
}

/// <summary>
/// What the game must know of services started inside it: the token its analytics batches carry, and that their
/// server time is this machine's own clock.
/// </summary>
public sealed record EmbeddedRun(string AnalyticsToken)
{
    public override string ToString() => "EmbeddedRun";
}
