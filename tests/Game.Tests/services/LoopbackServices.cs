using Tessamoor.Services.Hosting;

namespace Tessamoor.Game.Tests.Services;

/// <summary>The game's real servers on a free loopback port, shared by one test class.</summary>
public sealed class LoopbackServices : IAsyncLifetime
{
    public RunningServices Running { get; private set; } = null!;

    public Uri BaseAddress => Running.BaseAddress;

    public async Task InitializeAsync() => Running = await StartAsync();

    public async Task DisposeAsync() => await Running.DisposeAsync();

    public static Task<RunningServices> StartAsync()
    {
        var options = new ServicesOptions { ConfigureLogging = _ => { } };
        options.RealName.PermitLimit = 10_000;
        return GameServices.StartAsync(options, CancellationToken.None);
    }

    /// <summary>An address where nothing listens: that of services started and stopped again.</summary>
    public static async Task<Uri> StoppedAddressAsync()
    {
        var services = await StartAsync();
        var address = services.BaseAddress;
        await services.DisposeAsync();
        return address;
    }
}
