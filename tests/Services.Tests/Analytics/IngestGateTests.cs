/*
 * Tests the two gates in front of the event store: the token an upload must carry when one is
 * configured, and the limit on stored events. The tests start services of their own with the
 * option in question, post through PostAsync, which can leave the token header out, and compare
 * status codes. The page's event count then shows which batches were really stored.
 */
using System.Net;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;
using static Tessamoor.Services.Tests.Support.AnalyticsClient;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>Who may add events (the run's token) and how many the store keeps (the quota).</summary>
public sealed class IngestGateTests
{
    private const string Token = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";

    /// <summary>
    /// The wrong token has the right length, and the other two differ by one character in length
    /// (31 and 33 against 32), so neither a matching prefix nor a matching length is enough.
    /// </summary>
    public static TheoryData<string, string?> WithoutTheToken => new()
    {
        { "no token", null },
        { "a wrong token", "ffffffffffffffffffffffffffffffff" },
        { "the token cut short", Token[..31] },
        { "the token with more after it", Token + "0" },
    };

    [Theory]
    [MemberData(nameof(WithoutTheToken))]
    public async Task A_batch_without_the_runs_token_is_refused_with_401_and_stores_nothing(string why, string? token)
    {
        var (services, _) = await TestServices.StartAsync(o => o.Analytics.IngestToken = Token);
        await using var _ = services;
        using var http = TestServices.ClientFor(services);

        var refused = await PostAsync(http, Batch(Event("KVRM_Reward_Strength", "batch-0001")), token);
        // The right token with another batch ID is accepted, so the count of 1 below belongs to
        // this batch and the refusal was due to the token.
        var taken = await PostAsync(http, Batch(Event("KVRM_Reward_Strength", "batch-0002")), Token);

        Assert.True(refused == HttpStatusCode.Unauthorized, $"{why}: {refused}");
        Assert.Equal(HttpStatusCode.OK, taken);
        Assert.Equal(1, (await new AnalyticsClient(http).FiguresAsync()).Events);
    }

    [Fact]
    public async Task Past_the_stored_event_quota_batches_are_refused_with_507_and_the_store_keeps_its_size_across_a_restart()
    {
        var folder = TestServices.NewDataFolder();
        // Used for both starts, so the second run has the same folder and the same quota.
        void Configure(ServicesOptions o)
        {
            o.DataFolder = folder;
            o.Analytics.MaxStoredEvents = 5;
        }

        var (services, _) = await TestServices.StartAsync(Configure);
        using (var http = TestServices.ClientFor(services))
        {
            // No token is configured here, so posts without one are taken. 3 events fit; 3 more
            // would make 6, so that batch is refused whole; 2 more make exactly 5, which is still
            // allowed.
            Assert.Equal(HttpStatusCode.OK, await PostAsync(http, Batch(Event("KVRM_Reward_Strength", "batch-0001"), Event("KVRM_Reward_Strength", "batch-0001"), Event("KVRM_Reward_Strength", "batch-0001")), null));
            Assert.Equal(HttpStatusCode.InsufficientStorage, await PostAsync(http, Batch(Event("KVRM_Reward_Strength", "batch-0002"), Event("KVRM_Reward_Strength", "batch-0002"), Event("KVRM_Reward_Strength", "batch-0002")), null));
            Assert.Equal(HttpStatusCode.OK, await PostAsync(http, Batch(Event("KVRM_Reward_Strength", "batch-0003"), Event("KVRM_Reward_Strength", "batch-0003")), null));
        }

        await services.DisposeAsync();
        (services, _) = await TestServices.StartAsync(Configure);
        await using var __ = services;
        using var again = TestServices.ClientFor(services);

        // One more event would make 6: the restarted services count what is already in the folder
        // instead of starting from zero.
        Assert.Equal(HttpStatusCode.InsufficientStorage, await PostAsync(again, Batch(Event("KVRM_Reward_Strength", "batch-0004")), null));
        Assert.Equal(5, (await new AnalyticsClient(again).FiguresAsync()).Events);
        Directory.Delete(folder, recursive: true);
    }

    private static async Task<HttpStatusCode> PostAsync(HttpClient http, string batch, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events") { Content = Json(batch) };
        // For null the header is left out altogether, which differs from sending it empty.
        if (token is not null)
        {
            request.Headers.Add("X-Analytics-Token", token);
        }

        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }
}
