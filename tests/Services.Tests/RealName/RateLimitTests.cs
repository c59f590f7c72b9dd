/*
 * Starts a server that permits three verification attempts an hour, spends them, and checks that
 * the fourth is refused while another endpoint still answers.
 */
using System.Net;
using Tessamoor.Services.RealName;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.RealName;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Attempts_past_the_limit_in_one_window_get_429_and_a_failure_code()
    {
        var (services, _) = await TestServices.StartAsync(o =>
        {
            o.RealName.PermitLimit = 3;
            // An hour is far longer than the test runs, so the count should not start afresh
            // between attempts.
            o.RealName.Window = TimeSpan.FromHours(1);
        });
        await using var _services = services;
        using var http = TestServices.ClientFor(services);
        var client = new RealNameClient(http);
        var id = TestIdNumbers.Make("11", "19900307");

        var allowed = new List<RealNameClient.Reply>();
        for (var i = 0; i < 3; i++)
        {
            // Failed attempts count as much as good ones.
            allowed.Add(await client.VerifyAsync(i == 0 ? "Bad" : "李明", id));
        }

        var refused = await client.VerifyAsync("李明", id);

        // The attempt with the name "Bad" also has status 200, because a failed check shows only
        // in the reply's code; 429 is kept for the limit.
        Assert.All(allowed, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal((int)RealNameReplyCode.TooManyAttempts, refused.Code);

        // Only verification is limited.
        using var time = await http.GetAsync("utils/getlocaltime");
        Assert.Equal(HttpStatusCode.OK, time.StatusCode);
    }
}
