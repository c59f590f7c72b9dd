/*
 * Generates events once, uploads them batch by batch to a running services instance, and offers
 * the client and the expected figures to the tests that share it. InitializeAsync must have
 * finished before Client or ContentRoot is of use.
 */
using System.Net;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>The services with a few hundred generated installs uploaded through the real endpoint.</summary>
public sealed class SyntheticFixture : IAsyncLifetime
{
    private RunningServices? _services;

    public IReadOnlyList<SyntheticEvent> Events { get; } = SyntheticPlayers.Generate(300);

    /// <summary>
    /// Today is taken at UTC+8, because Retention returns null for days after it.
    /// </summary>
    public ExpectedFigures Expected => new(Events, DateOnly.FromDateTime(TestServices.DefaultNow.ToOffset(TimeSpan.FromHours(8)).DateTime));

    public HttpClient Client { get; private set; } = new();

    public string ContentRoot => _services!.ContentRoot;

    public async Task InitializeAsync()
    {
        (_services, _) = await TestServices.StartAsync();
        Client = TestServices.ClientFor(_services);
        var client = new AnalyticsClient(Client);
        foreach (var batch in SyntheticPlayers.Batches(Events))
        {
            var (status, body) = await client.PostAsync(batch);
            Assert.True(status == HttpStatusCode.OK, body);
        }
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        // Stays null when the start itself failed.
        if (_services is not null)
        {
            await _services.DisposeAsync();
        }
    }
}
