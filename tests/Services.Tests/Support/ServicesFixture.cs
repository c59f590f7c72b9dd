/*
 * Starts one server before the first test of a class and stops it after the last, so the tests
 * share its state and its log.
 */
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Tests.Support;

/// <summary>One server with the repository's own content, shared by a test class.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    private RunningServices? _services;

    public RunningServices Services => _services ?? throw new InvalidOperationException("Not started.");

    public CapturedLog Log { get; private set; } = new();

    /// <summary>
    /// The first client is only a placeholder, so DisposeAsync has something to dispose if the
    /// start fails.
    /// </summary>
    public HttpClient Client { get; private set; } = new();

    public async Task InitializeAsync()
    {
        (_services, Log) = await TestServices.StartAsync();
        Client = TestServices.ClientFor(_services);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_services is not null)
        {
            await _services.DisposeAsync();
        }
    }
}
