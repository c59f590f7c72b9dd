/*
 * Takes in event batches over HTTP and serves the stored events as a page, a JSON report and CSV
 * or JSON downloads. An upload passes the ingest gate, the size and content-type checks,
 * EventBatchReader, the capacity check and then SqlEventStore.AddAsync; the first step that fails
 * answers with its own status. The read routes go through ReadRequest, which checks the read key,
 * the language and the filter, before they ask the store. The class keeps no request state. Store
 * failures are logged and answered with 503, but a download already under way is aborted instead.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Tessamoor.Services.Analytics.Export;
using Tessamoor.Services.Analytics.Page;
using Tessamoor.Services.Analytics.Storage;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Analytics;

/// <summary><c>POST /analytics/events</c> takes the game's event batches; <c>GET /analytics</c> is the page of charts.</summary>
internal static class AnalyticsEndpoints
{
    public const string EventsPath = "/analytics/events";
    public const string PagePath = "/analytics";
    public const string ReportPath = "/analytics/report.json";
    public const string CsvExportPath = "/analytics/export.csv";
    public const string JsonExportPath = "/analytics/export.json";

    /// <summary>
    /// Web defaults give camelCase names, so EventCount is sent as eventCount. One instance is held
    /// so that the serializer's cached metadata is reused between requests.
    /// </summary>
    private static readonly JsonSerializerOptions ReportJson = new(JsonSerializerDefaults.Web);

    public static void Map(IEndpointRouteBuilder app)
    {
        // The upload route alone carries the fault filter and opts out of antiforgery checks;
        // PostEventsAsync relies on IngestGate instead.
        app.MapPost(EventsPath, PostEventsAsync)
            .AddEndpointFilter(new FaultFilter(ServiceEndpoint.AnalyticsEvents))
            .DisableAntiforgery();
        app.MapGet(PagePath, GetPageAsync);
        app.MapGet(ReportPath, GetReportJsonAsync);
        // Both exports share one handler: the framework binds the lambda's typed parameters, and
        // the flag picks the writer.
        app.MapGet(CsvExportPath, (HttpContext http, SqlEventStore store, ReadKeyGate gate, ILogger<SqlEventStore> logger) => ExportAsync(http, store, gate, logger, csv: true));
        app.MapGet(JsonExportPath, (HttpContext http, SqlEventStore store, ReadKeyGate gate, ILogger<SqlEventStore> logger) => ExportAsync(http, store, gate, logger, csv: false));
    }

    private static async Task<IResult> PostEventsAsync(HttpContext http, SqlEventStore store, ServicesOptions options, IngestGate gate, ILogger<SqlEventStore> logger)
    {
        if (!gate.Admits(http.Request))
        {
            return Refused(logger, StatusCodes.Status401Unauthorized, $"Batches are taken only with the {IngestGate.TokenHeader} of this run.");
        }

        var limit = options.Analytics.MaxBatchBytes;
        // Four times the batch limit, but at least 64 KB: a limit of 10,000 bytes gives 65,536,
        // one of 1,000,000 gives 4,000,000.
        var drainLimit = DrainLimit(limit);
        // The server's own cap must be set before the body is first read, because the feature is
        // read-only from then on. It is set to the drain limit, since a cap at the batch limit
        // would leave no room for draining.
        var sizeLimit = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false })
        {
            sizeLimit.MaxRequestBodySize = drainLimit;
        }

        // Without a Content-Length this comparison with null is false, so such a body goes on and
        // is measured while it is read. With a limit of 100,000 bytes, a declared 300,000 is
        // drained and refused, while a declared 500,000 lies past the drain limit of 400,000 and
        // is refused unread.
        if (http.Request.ContentLength > limit)
        {
            if (http.Request.ContentLength <= drainLimit)
            {
                await DrainAsync(http.Request.Body, http.RequestAborted).ConfigureAwait(false);
            }

            return Refused(logger, StatusCodes.Status413PayloadTooLarge, $"The batch is larger than {limit} bytes.");
        }

        if (!http.Request.HasJsonContentType())
        {
            return Refused(logger, StatusCodes.Status415UnsupportedMediaType, "The batch must be sent as application/json.");
        }

        byte[] body;
        try
        {
            body = await ReadBodyAsync(http.Request.Body, limit, http.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Raised when the server's own cap is passed. This clause must stay ahead of the
            // general one below, which would turn the same exception into a 400.
            return Refused(logger, StatusCodes.Status413PayloadTooLarge, $"The batch is larger than {limit} bytes.");
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException)
        {
            return Refused(logger, StatusCodes.Status400BadRequest, "The batch could not be read.");
        }

        if (body.Length > limit)
        {
            // Reached by a body that declared no length; ReadBodyAsync stopped early, so the rest
            // is still waiting in the stream.
            await DrainAsync(http.Request.Body, http.RequestAborted).ConfigureAwait(false);
            return Refused(logger, StatusCodes.Status413PayloadTooLarge, $"The batch is larger than {limit} bytes.");
        }

        // One arrival time serves the whole batch: it stands in for events without a time, bounds
        // how far ahead the others may lie, and is passed to the store.
        var receivedAt = options.TimeProvider.GetUtcNow();
        var read = EventBatchReader.Read(body, options.Analytics.MaxBatchEvents, receivedAt);
        if (read.Batch is not { } batch)
        {
            // A result without a batch comes from Malformed or TooLarge; both set the error text,
            // so Error is not null here.
            return Refused(logger, read.Status, read.Error!);
        }

        bool stored;
        try
        {
            if (!await gate.FitsAsync(store, batch.Events.Count, http.RequestAborted).ConfigureAwait(false))
            {
                return Refused(logger, StatusCodes.Status507InsufficientStorage, $"The store holds its most events ({options.Analytics.MaxStoredEvents}); nothing more is kept.");
            }

            stored = await store.AddAsync(batch, receivedAt, http.RequestAborted).ConfigureAwait(false);
            if (stored)
            {
                // The gate is told only of events that were added; for a repeated batch AddAsync
                // returns false and the gate's count must not grow.
                gate.Stored(batch.Events.Count);
            }
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            logger.LogError("Analytics batch not stored: the event store failed ({Error}: {Message})", e.GetType().Name, e.Message);
            // Sending again cannot double the events, because a batch ID that did get stored makes
            // the repeat add nothing.
            return Results.Json(new { error = "The event store is unavailable; send the batch again later." }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        if (read.StrippedParameters > 0)
        {
            // Only the number can be logged: the reader counts dropped parameters and keeps
            // neither their names nor their values.
            logger.LogWarning("Dropped {Count} event parameters whose names are not the game's", read.StrippedParameters);
        }

        if (stored)
        {
            logger.LogInformation("Stored an analytics batch of {Count} events", batch.Events.Count);
        }
        else
        {
            logger.LogInformation("Analytics batch already stored; nothing added");
        }

        // A repeat is answered with 200 too, so a client that lost the first answer can stop
        // resending. The events figure is the size of the batch sent, even when nothing was added.
        return Results.Json(new { batchId = batch.BatchId, events = batch.Events.Count, duplicate = !stored });
    }

    private static async Task<IResult> GetPageAsync(HttpContext http, SqlEventStore store, ReadKeyGate gate, AnalyticsContent content, ServicesOptions options, ILogger<SqlEventStore> logger)
    {
        // Set before any check, so that the refusal and 503 pages carry these headers as well.
        http.Response.Headers.ContentSecurityPolicy = AnalyticsPage.ContentSecurityPolicy;
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers.CacheControl = "no-store";
        var request = ReadRequest(http, gate, logger);
        if (request.Refusal is { } refusal)
        {
            return Page(AnalyticsPage.Message(refusal.Reason, request.Text), refusal.Status);
        }

        AnalyticsReport report;
        try
        {
            // Today is worked out from the options' TimeProvider, the same clock that stamps
            // arriving batches.
            report = await store.ReportAsync(request.Filter, store.Today(options.TimeProvider), content, request.Text.Culture, http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            logger.LogError("Analytics page not drawn: the event store failed ({Error}: {Message})", e.GetType().Name, e.Message);
            return Page(AnalyticsPage.Message("The event store is unavailable; try again later.", request.Text), StatusCodes.Status503ServiceUnavailable);
        }

        return Page(AnalyticsPage.Render(report, request.Filter, ReadKeyGate.GivenKey(http.Request), request.Text), StatusCodes.Status200OK);
    }

    private static async Task<IResult> GetReportJsonAsync(HttpContext http, SqlEventStore store, ReadKeyGate gate, AnalyticsContent content, ServicesOptions options, ILogger<SqlEventStore> logger)
    {
        http.Response.Headers.CacheControl = "no-store";
        var request = ReadRequest(http, gate, logger);
        if (request.Refusal is { } refusal)
        {
            return Results.Json(new { error = refusal.Reason }, statusCode: refusal.Status);
        }

        try
        {
            var report = await store.ReportAsync(request.Filter, store.Today(options.TimeProvider), content, request.Text.Culture, http.RequestAborted).ConfigureAwait(false);
            // The same record feeds the page, so renaming one of its properties also changes the
            // JSON that outside tools read.
            return Results.Json(report, ReportJson);
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            logger.LogError("Analytics figures not read: the event store failed ({Error}: {Message})", e.GetType().Name, e.Message);
            return Results.Json(new { error = "The event store is unavailable; try again later." }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task ExportAsync(HttpContext http, SqlEventStore store, ReadKeyGate gate, ILogger<SqlEventStore> logger, bool csv)
    {
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        var request = ReadRequest(http, gate, logger);
        if (request.Refusal is { } refusal)
        {
            await Results.Json(new { error = refusal.Reason }, statusCode: refusal.Status).ExecuteAsync(http).ConfigureAwait(false);
            return;
        }

        // Set only after the refusal check, so that a refusal is not offered to the browser as an
        // attachment.
        http.Response.ContentType = csv ? CsvEventWriter.MediaType : JsonEventWriter.MediaType;
        http.Response.Headers.ContentDisposition = csv ? "attachment; filename=\"tessamoor-events.csv\"" : "attachment; filename=\"tessamoor-events.json\"";
        try
        {
            // The writer pulls the rows as it goes, so a store failure can surface after part of
            // the file is out; the writing therefore has to stay inside the try.
            var rows = store.ExportAsync(request.Filter, http.RequestAborted);
            var count = csv
                ? await CsvEventWriter.WriteAsync(http.Response.Body, rows, http.RequestAborted).ConfigureAwait(false)
                : await JsonEventWriter.WriteAsync(http.Response.Body, rows, http.RequestAborted).ConfigureAwait(false);
            logger.LogInformation("Exported {Count} analytics events as {Format}", count, csv ? "CSV" : "JSON");
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            logger.LogError("Analytics export broken off: the event store failed ({Error}: {Message})", e.GetType().Name, e.Message);
            if (!http.Response.HasStarted)
            {
                // Status and headers can be changed only while nothing has been sent. The
                // attachment header is removed so that the error is not saved under the name of an
                // events file.
                http.Response.ContentType = "application/json; charset=utf-8";
                http.Response.Headers.ContentDisposition = default;
                await Results.Json(new { error = "The event store is unavailable; try again later." }, statusCode: StatusCodes.Status503ServiceUnavailable).ExecuteAsync(http).ConfigureAwait(false);
            }
            else
            {
                // A cut connection, never a file that looks whole but is not.
                http.Abort();
            }
        }
    }

    /// <summary>
    /// Checks run in the order key, language, filter, and the first failure is the one reported; a
    /// caller refused by the key gate thus learns nothing about the rest of its query. Text is set
    /// in every outcome, so a refusal can still be shown as a page.
    /// </summary>
    private static PageRequest ReadRequest(HttpContext http, ReadKeyGate gate, ILogger logger)
    {
        var text = PageText.For(http.Request.Query.TryGetValue("lang", out var lang) && lang.Count == 1 ? lang[0] : null);
        if (gate.Refusal(http.Request) is { } refusal)
        {
            logger.LogWarning("Analytics page refused with {Status}", refusal.Status);
            return new PageRequest(new AnalyticsFilter(), text ?? PageText.Zh, refusal);
        }

        // PageText.For was given null for a repeated lang, just as for a missing one, so the count
        // is tested here: lang=en&lang=en is refused even though both values agree.
        if (text is null || (http.Request.Query.TryGetValue("lang", out var langs) && langs.Count > 1))
        {
            return new PageRequest(new AnalyticsFilter(), PageText.Zh, (StatusCodes.Status400BadRequest, "lang must be zh-CN or en, given at most once."));
        }

        return AnalyticsFilter.TryParse(http.Request.Query, out var filter, out var error)
            ? new PageRequest(filter, text, null)
            : new PageRequest(filter, text, (StatusCodes.Status400BadRequest, error!));
    }

    /// <summary>
    /// Refusal is null only when every check passed. Test it before using Filter, which sets no
    /// limits in a refused request.
    /// </summary>
    private sealed record PageRequest(AnalyticsFilter Filter, PageText Text, (int Status, string Reason)? Refusal);

    private static IResult Page(string html, int status) => Results.Text(html, "text/html; charset=utf-8", statusCode: status);

    /// <summary>
    /// The reason goes to both the log and the client. Those passed in name rules, limits and
    /// counts rather than values from the upload, and a new one should do the same.
    /// </summary>
    private static IResult Refused(ILogger logger, int status, string reason)
    {
        logger.LogWarning("Analytics batch refused with {Status}: {Reason}", status, reason);
        return Results.Json(new { error = reason }, statusCode: status);
    }

    // A body somewhat over the limit is read and dropped before the refusal: a connection closed with its request half
    // read is reset by the system, and the client would lose the 413 with it. Far larger bodies are cut off.
    private static long DrainLimit(int limit) => Math.Max(64 * 1024, (long)limit * 4);

    private static async Task DrainAsync(Stream body, CancellationToken ct)
    {
        var chunk = new byte[16 * 1024];
        try
        {
            // The chunk is overwritten on each pass and nothing is kept. The loop ends at the end
            // of the body, or by an exception when the server's cap or a lost client cuts it
            // short.
            while (await body.ReadAsync(chunk, ct).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or OperationCanceledException)
        {
            // Past the drain limit or gone: the connection ends either way.
        }
    }

    // Reads one byte past the limit at most, so an oversize body without a length is told apart without being kept.
    private static async Task<byte[]> ReadBodyAsync(Stream body, int limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Tested after a whole chunk is added, so the buffer can pass the limit by up to 16
            // KB: with a limit of 100,000, a seventh full chunk brings it to 114,688 and the loop
            // stops. An array longer than the limit is the caller's sign to refuse; a body of
            // exactly the limit is taken.
            if (buffer.Length > limit)
            {
                break;
            }
        }

        return buffer.ToArray();
    }
}
