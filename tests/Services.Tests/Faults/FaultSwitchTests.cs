/*
 * Exercises the fault switches that make a chosen endpoint fail or hang while the services run.
 * xUnit creates a new instance of the class for each test case, so InitializeAsync starts fresh
 * services and a switch left on cannot affect the next case. Tests set the switch in process
 * through Services.Faults and observe the effect over HTTP through _client. RequestFor supplies a
 * request that its endpoint answers with 200 when no fault is set, so a different answer points to
 * the switch.
 */
using System.Net;
using System.Text;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Faults;

public sealed class FaultSwitchTests : IAsyncLifetime
{
    private RunningServices? _services;
    private HttpClient _client = new();

    /// <summary>
    /// Usable only after InitializeAsync has run; the null-forgiving operator quiets the compiler
    /// and checks nothing.
    /// </summary>
    private RunningServices Services => _services!;

    public async Task InitializeAsync()
    {
        (_services, _) = await TestServices.StartAsync();
        _client = TestServices.ClientFor(_services);
    }

    /// <summary>
    /// Stopping_the_services_ends_a_hanging_request has already disposed the services when this
    /// runs, so RunningServices has to accept a second disposal.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        if (_services is not null)
        {
            await _services.DisposeAsync();
        }
    }

    /// <summary>
    /// Listed by hand, whereas the fail test also loops over the enum's values. A new
    /// ServiceEndpoint needs an entry here and an arm in RequestFor, or that loop throws.
    /// </summary>
    public static TheoryData<ServiceEndpoint> Endpoints => new()
    {
        ServiceEndpoint.LocalTime,
        ServiceEndpoint.RemoteFiles,
        ServiceEndpoint.Content,
        ServiceEndpoint.RealName,
        ServiceEndpoint.AnalyticsEvents,
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Fail_switch_makes_only_that_endpoint_answer_500_until_it_is_turned_off(ServiceEndpoint endpoint)
    {
        Services.Faults[endpoint] = FaultMode.Fail;

        // The request goes to the other endpoints too, because a switch that brought down more
        // than its own endpoint would otherwise go unnoticed.
        foreach (var other in Enum.GetValues<ServiceEndpoint>())
        {
            using var response = await _client.SendAsync(RequestFor(other));
            if (other == endpoint)
            {
                Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            }
            else
            {
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{other} answered {response.StatusCode} while {endpoint} was failing");
            }
        }

        Services.Faults[endpoint] = FaultMode.None;
        using var again = await _client.SendAsync(RequestFor(endpoint));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Hang_switch_answers_nothing_until_the_client_gives_up(ServiceEndpoint endpoint)
    {
        Services.Faults[endpoint] = FaultMode.Hang;
        // The client waits 300 ms. An answer within that time would let SendAsync return and fail
        // the assertion; cancellation surfaces as a type derived from OperationCanceledException,
        // hence ThrowsAny.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _client.SendAsync(RequestFor(endpoint), giveUp.Token));

        Services.Faults.Reset();
        using var again = await _client.SendAsync(RequestFor(endpoint));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
    }

    [Fact]
    public async Task Stopping_the_services_ends_a_hanging_request()
    {
        Services.Faults[ServiceEndpoint.LocalTime] = FaultMode.Hang;
        var hanging = _client.SendAsync(RequestFor(ServiceEndpoint.LocalTime));
        // Give the request time to reach the handler before stopping.
        await Task.Delay(200);
        // Without this check a request that had already finished or failed would make the rest of
        // the test prove nothing.
        Assert.False(hanging.IsCompleted);

        // The limit turns a shutdown that waits for the hanging request into a failed test instead
        // of a stuck run.
        await Services.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));

        // The client must see its connection end. If the request kept hanging, WaitAsync would
        // throw a TimeoutException, which does not satisfy this assertion.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => hanging.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void Unknown_mode_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Services.Faults[ServiceEndpoint.Content] = (FaultMode)42);
        // The refused write must also leave the earlier mode in place.
        Assert.Equal(FaultMode.None, Services.Faults[ServiceEndpoint.Content]);
    }

    /// <summary>
    /// Builds a new message on each call, because HttpClient refuses to send the same
    /// HttpRequestMessage twice. The relative addresses are resolved against the client's base
    /// address.
    /// </summary>
    private static HttpRequestMessage RequestFor(ServiceEndpoint endpoint) => endpoint switch
    {
        ServiceEndpoint.LocalTime => new HttpRequestMessage(HttpMethod.Get, "utils/getlocaltime"),
        ServiceEndpoint.RemoteFiles => new HttpRequestMessage(HttpMethod.Get, "game/tessamoor/1.0.json"),
        ServiceEndpoint.Content => new HttpRequestMessage(HttpMethod.Get, "content/remote/yinsi.htm"),
        ServiceEndpoint.RealName => new HttpRequestMessage(HttpMethod.Post, "gss")
        {
            Content = new StringContent("m=rna&json_data=x", Encoding.ASCII, "application/x-www-form-urlencoded"),
        },
        ServiceEndpoint.AnalyticsEvents => new HttpRequestMessage(HttpMethod.Post, "analytics/events")
        {
            Content = AnalyticsClient.Json(AnalyticsClient.Batch(AnalyticsClient.Event("KVRM_Reward_Strength", "batch-fault-1"))),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(endpoint)),
    };
}
