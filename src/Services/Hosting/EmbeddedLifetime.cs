using Microsoft.Extensions.Hosting;

namespace Tessamoor.Services.Hosting;

/// <summary>
/// The lifetime of servers started inside another program: they start and stop when that program says so. The
/// console lifetime would take Ctrl+C and SIGTERM for itself and stop only the servers, leaving the program running.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
