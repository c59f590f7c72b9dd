using Microsoft.Extensions.Logging;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Tests.Support;

/// <summary>Starts the real servers on a free loopback port for one test class or one test.</summary>
public static class TestServices
{
    public static readonly DateTimeOffset DefaultNow = new(2026, 5, 15, 12, 0, 0, TimeSpan.Zero);

    public static async Task<(RunningServices Services, CapturedLog Log)> StartAsync(Action<ServicesOptions>? configure = null)
    {
        var log = new CapturedLog();
        var options = new ServicesOptions
        {
            DataFolder = NewDataFolder(),
            TimeProvider = new FixedTimeProvider(DefaultNow),
            ConfigureLogging = logging => logging.AddProvider(log),
        };
        options.RealName.PermitLimit = 10_000;
        configure?.Invoke(options);
        var services = await GameServices.StartAsync(options, CancellationToken.None);
        return (services, log);
    }

    /// <summary>A fresh folder under the temporary folder for the servers' database.</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "tessamoor-services-data-" + Guid.NewGuid().ToString("N"));

    // A client keeps within the connections the services hold per address: past that share they close new ones.
    public static HttpClient ClientFor(RunningServices services) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 32 }) { BaseAddress = services.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
}
