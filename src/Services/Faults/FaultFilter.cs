/*
 * Reads the endpoint's mode from the shared FaultSwitches on each request and takes one of three
 * paths. With None the handler runs; in the other modes next is not called and the filter ends the
 * request itself. Fail returns a 500 at once, while Hang waits on an endless delay until a
 * cancellation ends it.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Faults;

/// <summary>Applies the fault switch of one endpoint before its handler runs.</summary>
internal sealed class FaultFilter(ServiceEndpoint endpoint) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var switches = http.RequestServices.GetRequiredService<FaultSwitches>();
        // Read once per request: a switch changed later affects new requests but does not release
        // one already hanging.
        var mode = switches[endpoint];
        if (mode == FaultMode.None)
        {
            return await next(context).ConfigureAwait(false);
        }

        var logger = http.RequestServices.GetRequiredService<ILogger<FaultFilter>>();
        if (mode == FaultMode.Fail)
        {
            logger.LogWarning("Fault switch on: {Endpoint} answers 500", endpoint);
            return Results.Text("Fault switched on for this endpoint.", statusCode: StatusCodes.Status500InternalServerError);
        }

        logger.LogWarning("Fault switch on: {Endpoint} hangs until the request is cancelled", endpoint);
        var stopping = http.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        // Either token ends the delay. Disposing the linked source removes its registration from
        // the stopping token, which outlives the request.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        try
        {
            await Task.Delay(Timeout.Infinite, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // A hung request must not hold up shutdown, so drop the connection without an answer.
            http.Abort();
        }

        return Results.Empty;
    }
}
