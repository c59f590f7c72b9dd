using System.Net;
using Microsoft.AspNetCore.Http;
using Tessamoor.Services.Analytics;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Analytics;

public sealed class ReadKeyTests
{
    private const string Key = "studio-read-key-2026";

    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("wrong-key", HttpStatusCode.Unauthorized)]
    [InlineData(Key, HttpStatusCode.OK)]
    public async Task With_a_read_key_set_the_page_needs_it_in_the_header(string? given, HttpStatusCode expected)
    {
        var (services, log) = await TestServices.StartAsync(o => o.Analytics.ReadKey = Key);
        await using var _ = services;
        using var http = TestServices.ClientFor(services);

        var (status, body) = await new AnalyticsClient(http).PageAsync(key: given);

        Assert.Equal(expected, status);
        // This holds for the accepted key as well as for the refusals: a request must not leave
        // the configured key in the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains(Key, StringComparison.Ordinal));
        // A refusal has to name the header, so that the reader learns where the key belongs.
        if (expected != HttpStatusCode.OK)
        {
            Assert.Contains("X-Analytics-Key", body, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task The_key_in_the_query_opens_the_page_and_stays_in_its_filter_form()
    {
        var (services, _) = await TestServices.StartAsync(o => o.Analytics.ReadKey = Key);
        await using var _services = services;
        using var http = TestServices.ClientFor(services);

        var page = await new AnalyticsClient(http).FiguresAsync("?key=" + Key + "&channel=TAPTAP");

        // A form submits only its own inputs, so without one named key the next filter request
        // would arrive without the key.
        Assert.Contains(page.Page.Descendants(), e => e.Name.LocalName == "input" && e.Attribute("name")?.Value == "key" && e.Attribute("value")?.Value == Key);
    }

    [Fact]
    public async Task The_upload_needs_no_read_key()
    {
        var (services, _) = await TestServices.StartAsync(o => o.Analytics.ReadKey = Key);
        await using var _services = services;
        using var http = TestServices.ClientFor(services);

        var (status, _) = await new AnalyticsClient(http).PostAsync(AnalyticsClient.Batch(AnalyticsClient.Event("KVRM_Reward_Strength", "batch-0001")));

        Assert.Equal(HttpStatusCode.OK, status);
    }

    /// <summary>
    /// The last value is the expected refusal status, with null for admitted. With no key set, a
    /// non-loopback address gives 403 even if the request brings a key; with one set, a missing or
    /// wrong key gives 401, on loopback too.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", null, null, null)]
    [InlineData("::1", null, null, null)]
    [InlineData("0.0.0.0", null, null, 403)]
    [InlineData("192.0.2.10", null, Key, 403)]
    [InlineData("0.0.0.0", Key, null, 401)]
    [InlineData("0.0.0.0", Key, "wrong", 401)]
    [InlineData("0.0.0.0", Key, Key, null)]
    [InlineData("127.0.0.1", Key, null, 401)]
    public void Without_a_key_the_page_is_open_on_loopback_only(string listen, string? setting, string? given, int? refusal)
    {
        var gate = new ReadKeyGate(new ServicesOptions { ListenAddress = listen, Analytics = { ReadKey = setting } });
        var http = new DefaultHttpContext();
        if (given is not null)
        {
            http.Request.QueryString = QueryString.Create("key", given);
        }

        // An admitted request yields no refusal object, and the null-conditional access turns that
        // into the null of the table.
        Assert.Equal(refusal, gate.Refusal(http.Request)?.Status);
    }
}
