/*
 * Checks the utils/getlocaltime endpoint through a real server and HTTP client, with a fixed clock
 * injected through the server's options. One test compares the whole reply with known instants;
 * the other moves the clock while the server runs and compares two timestamps read by
 * TimestampAsync.
 */
using System.Text.Json;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Time;

public sealed class LocalTimeEndpointTests
{
    /// <summary>
    /// China time is UTC plus eight hours: 05:06:07.089Z is reported as 13:06:07. The text drops
    /// the 89 milliseconds, but the timestamp must keep them.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04T05:06:07.089Z", "2026-03-04 13:06:07")]
    // Late evening UTC is already the next day, month and year in China.
    [InlineData("2026-12-31T16:30:00.000Z", "2027-01-01 00:30:00")]
    [InlineData("1970-01-01T00:00:00.000Z", "1970-01-01 08:00:00")]
    public async Task Reports_china_time_and_utc_milliseconds_of_the_injected_clock(string utc, string expectedLocalTime)
    {
        var now = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        var (services, _) = await TestServices.StartAsync(o => o.TimeProvider = new FixedTimeProvider(now));
        // A deconstruction cannot declare a using variable, so this second name is what shuts the
        // server down at the end of the test.
        await using var _services = services;
        using var client = TestServices.ClientFor(services);

        using var response = await client.GetAsync("utils/getlocaltime");
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("state").GetInt32());
        var data = root.GetProperty("data");
        Assert.Equal(expectedLocalTime, data.GetProperty("localTime").GetString());
        Assert.Equal(JsonValueKind.Number, data.GetProperty("localTimestamp").ValueKind);
        Assert.Equal(now.ToUnixTimeMilliseconds(), data.GetProperty("localTimestamp").GetInt64());
    }

    [Fact]
    public async Task Follows_the_clock_between_requests()
    {
        var clock = new FixedTimeProvider(TestServices.DefaultNow);
        var (services, _) = await TestServices.StartAsync(o => o.TimeProvider = clock);
        await using var _services = services;
        using var client = TestServices.ClientFor(services);

        var first = await TimestampAsync(client);
        // The server holds this same clock object, so the change reaches it without a restart; a
        // time cached at start would give a difference of 0, not 5,400,000 ms.
        clock.Now = clock.Now.AddMinutes(90);
        var second = await TimestampAsync(client);

        Assert.Equal(90 * 60 * 1000, second - first);
    }

    private static async Task<long> TimestampAsync(HttpClient client)
    {
        using var json = JsonDocument.Parse(await client.GetStringAsync("utils/getlocaltime"));
        return json.RootElement.GetProperty("data").GetProperty("localTimestamp").GetInt64();
    }
}
