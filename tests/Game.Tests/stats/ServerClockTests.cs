/*
 * Covers how StatsManager learns the server's time and keeps it running. Initialize asks the
 * server over HTTP, and Now then adds the real time passed since the reply to the time it gave.
 * The tests steer the fake server through LocalTime and Fault, and read back its recorded
 * requests. A failed Initialize leaves the stats unusable, but the same run can try again.
 */
using System.Net;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class ServerClockTests : IDisposable
{
    private const string TimeUrl = "http://game-services.test/utils/getlocaltime";
    private static readonly DateTime ServerTime = new(2025, 3, 4, 23, 59, 30);
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Now_is_the_servers_time_in_the_device_zone_from_the_moment_the_reply_arrived()
    {
        using var run = new StatsRun(_folder.Path);
        // Time that passes before the request must not count: Now equals the server's time
        // exactly, not 12 seconds more.
        run.Pass(12);
        run.Server.LocalTime = ServerTime;

        var init = run.Initialize();

        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(ServerTime, StatsManager.Now());
        var request = Assert.Single(run.Server.Handler.Requests);
        Assert.Equal((HttpMethod.Get, TimeUrl), (request.Method, request.Url.ToString()));
    }

    /// <summary>Frame length, real seconds of the frame, time scale.</summary>
    public static TheoryData<float, double, float> Frames() => new()
    {
        { 0.1f, 90d, 1f },
        { 0.1f, 0.1d, 0f },
        { 1f, 1d, 0.5f },
        { 5f, 5d, 2f },
    };

    /// <summary>
    /// The rows pull the two clocks apart: a 0.1 s frame that took 90 real seconds, a scale of 0
    /// that halts game time, and scales of 0.5 and 2 that slow or speed it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void Now_follows_the_real_time_clock_and_not_the_game_clock(float frame, double realSeconds, float timeScale)
    {
        using var run = new StatsRun(_folder.Path);
        run.Start(ServerTime);
        run.Loop.Clock.TimeScale = timeScale;
        var gameTime = run.Loop.Clock.Time;

        run.Loop.Step(frame, realSeconds);

        // With 90 real seconds, 23:59:30 becomes 00:01:00 on the next day.
        Assert.Equal(ServerTime.AddSeconds(realSeconds), StatsManager.Now());
        // Guards the test itself: if both clocks had moved alike, to six decimals, the row would
        // prove nothing.
        Assert.NotEqual(realSeconds, run.Loop.Clock.Time - gameTime, 6);
    }

    [Fact]
    public void Before_the_server_time_is_known_Now_counts_from_the_smallest_date()
    {
        using var run = new StatsRun(_folder.Path);
        // No reply has set a base time, so the 42 real seconds are added to DateTime.MinValue.
        run.Loop.Step(0.1f, 42d);

        Assert.Equal(DateTime.MinValue.AddSeconds(42), StatsManager.Now());
    }

    /// <summary>How the server fails, and the start of the message the failure carries.</summary>
    public static TheoryData<string, HttpStatusCode, string> Faults() => new()
    {
        { "down", HttpStatusCode.ServiceUnavailable, $"GET {TimeUrl} failed: the server answered 503 Service Unavailable." },
        { "<html>busy</html>", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: it is not the expected JSON (" },
        { """{"state":0}""", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: it is not the expected JSON (" },
        { """{"state":0,"data":null}""", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: it has no \"data\" object." },
        { """{"data":{"localTime":"10:00"}}""", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: it is not the expected JSON (" },
        { """{"data":{"localTimestamp":-1}}""", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: it is not the expected JSON (" },
        { """{"data":{"localTimestamp":"1741053600000"}}""", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: it is not the expected JSON (" },
        { """{"data":{"localTimestamp":18446744073709551615}}""", HttpStatusCode.OK, $"The server time from {TimeUrl} was rejected: its timestamp 18446744073709551615 is beyond the last usable date." },
    };

    /// <summary>
    /// Only the 503 row fails as a request; the others arrive with status 200 and fail while being
    /// read. A timestamp of -1 or one in quotes does not parse, while 18446744073709551615, the
    /// largest unsigned 64-bit number, parses and is refused for its range. Messages ending in an
    /// open bracket are prefixes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Without_a_usable_server_time_the_set_up_fails_builds_nothing_and_a_retry_succeeds(string body, HttpStatusCode status, string message)
    {
        using var run = new StatsRun(_folder.Path);
        run.Server.Fault = (body, status);

        var failed = run.Initialize();

        Assert.True(failed.IsFaulted);
        var error = Assert.Single(failed.Exception!.InnerExceptions);
        Assert.StartsWith(message, error.Message);
        Assert.IsType(status == HttpStatusCode.OK ? typeof(InvalidDataException) : typeof(HttpRequestFailedException), error);
        // The failure must leave no half-built stats behind, so a read still throws as if
        // Initialize had never run.
        Assert.Contains("Initialize has not completed", Assert.Throws<InvalidOperationException>(() => StatsManager.GetIntStatsCount(StatsType.Stamina)).Message);

        // Clearing the fault lets the same run start normally, which shows that the failed attempt
        // is not remembered.
        run.Server.Fault = null;
        run.Start(ServerTime);
        Assert.Equal(10, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(ServerTime, StatsManager.Now());
    }

    [Fact]
    public void Without_a_game_services_address_the_set_up_fails_and_says_which_setting_is_missing()
    {
        using var run = new StatsRun(_folder.Path);
        // Replaces the settings that the run put in place, keeping the HTTP client and zone so
        // that the address is the only thing missing.
        GameSettings.Current = GameSettings.Current with { Stats = new StatsManagerSettings { Http = run.Http, TimeZone = StatsRun.Zone } };

        var failed = run.Initialize();

        var error = Assert.IsType<InvalidOperationException>(failed.Exception?.InnerException);
        Assert.Contains("StatsManagerSettings.GameServicesAddress", error.Message);
        Assert.Empty(run.Server.Handler.Requests);
    }

    [Theory]
    [InlineData("http://services.test/gs", "http://services.test/gs/utils/getlocaltime")]
    [InlineData("http://services.test:8080/", "http://services.test:8080/utils/getlocaltime")]
    public void The_time_is_asked_for_under_the_configured_base_address(string address, string expected)
    {
        using var run = new StatsRun(_folder.Path);
        GameSettings.Current = GameSettings.Current with { Stats = new StatsManagerSettings { GameServicesAddress = new Uri(address), Http = run.Http, TimeZone = StatsRun.Zone } };

        // The task is not awaited because only the address matters; the request must be recorded
        // by the time the call returns.
        _ = run.Initialize();

        Assert.Equal(expected, Assert.Single(run.Server.Handler.Requests).Url.ToString());
    }
}
