/*
 * Checks that a birth date is compared with today's date at UTC+8 and not with the UTC date, by
 * fixing the clock at a moment when the two differ.
 */
using System.Net;
using Tessamoor.Services.RealName;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.RealName;

public sealed class FutureBirthDateTests
{
    // Half past midnight of 16 May where the services keep their days (UTC+8), still 15 May in UTC.
    private static readonly DateTimeOffset JustAfterMidnight = new(2026, 5, 15, 16, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// At this moment 20260516 is today at UTC+8 but tomorrow in UTC, so its success rules out a
    /// comparison by UTC. 20260517 is the first date refused.
    /// </summary>
    [Theory]
    [InlineData("20260516", RealNameReplyCode.Success)]
    [InlineData("20260515", RealNameReplyCode.Success)]
    [InlineData("20260517", RealNameReplyCode.InvalidIdNumber)]
    [InlineData("20270101", RealNameReplyCode.InvalidIdNumber)]
    [InlineData("20991231", RealNameReplyCode.InvalidIdNumber)]
    public async Task A_birth_date_after_today_where_the_services_keep_their_days_is_refused(string birthDate, RealNameReplyCode expected)
    {
        var (services, log) = await TestServices.StartAsync(o => o.TimeProvider = new FixedTimeProvider(JustAfterMidnight));
        await using var _ = services;
        using var http = TestServices.ClientFor(services);

        var reply = await new RealNameClient(http).VerifyAsync("李明", TestIdNumbers.Make("11", birthDate));

        // A refusal is also answered with HTTP 200; only the code in the reply tells the outcomes
        // apart.
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal((int)expected, reply.Code);
        if (expected != RealNameReplyCode.Success)
        {
            // The log line shows that the date caused the refusal, and not some other fault in the
            // number.
            Assert.Contains(log.Lines, l => l.Contains("birth date after today", StringComparison.Ordinal));
        }
    }
}
