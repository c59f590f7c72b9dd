/*
 * Answers a verification request with an encrypted code. Map registers the route, HandleAsync gets
 * a code and an HTTP status from DecideAsync, and Reply encrypts the code as text. DecideAsync
 * tests size, content type and charset before it reads the form, and hands the two fields to
 * RealNameVerifier last. The outcome travels in the encrypted JSON, so most refusals still carry
 * status 200; an oversized body, an unsupported charset and the rate limit have their own.
 * WriteTooManyAttemptsAsync stands outside this path and writes straight to the response, because
 * a request stopped by the rate limiter does not reach the handler.
 */
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.RealName;

/// <summary><c>POST /gss</c>: the real-name verification service.</summary>
internal static class RealNameEndpoint
{
    public const string Path = "/gss";
    /// <summary>
    /// The rate limiter must have a policy registered under this same name, or requests to the
    /// route throw.
    /// </summary>
    public const string RateLimitPolicy = "real-name";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(Path, HandleAsync)
            .RequireRateLimiting(RateLimitPolicy)
            .AddEndpointFilter(new FaultFilter(ServiceEndpoint.RealName))
            .DisableAntiforgery();
    }

    private static async Task<IResult> HandleAsync(HttpContext http, RealNameVerifier verifier, RealNameOptions options, ILogger<RealNameVerifier> logger)
    {
        var (code, status) = await DecideAsync(http, verifier, options, logger).ConfigureAwait(false);
        return Reply(verifier, code, status);
    }

    /// <summary>The reply code and HTTP status for one request: the body's whole reading, without the reply's encryption.</summary>
    internal static async Task<(RealNameReplyCode Code, int Status)> DecideAsync(HttpContext http, RealNameVerifier verifier, RealNameOptions options, ILogger logger)
    {
        // The limit has to be set before anything reads the body, since the feature turns
        // read-only once reading starts. It is null on a server that does not offer it.
        var sizeLimit = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false })
        {
            sizeLimit.MaxRequestBodySize = options.MaxBodyBytes;
        }

        // Refuses a declared length without reading a byte. A chunked body has no ContentLength,
        // the comparison with null is false, and the limit set above then stops it during
        // ReadFormAsync.
        if (http.Request.ContentLength > options.MaxBodyBytes)
        {
            return TooLarge(options, logger);
        }

        if (!http.Request.HasFormContentType)
        {
            logger.LogInformation("Real-name verification rejected with code {Code}: the body is not a form", (int)RealNameReplyCode.MalformedRequest);
            return (RealNameReplyCode.MalformedRequest, StatusCodes.Status200OK);
        }

        // Must come before ReadFormAsync, which decodes with the charset named here.
        if (!HasSupportedCharset(http.Request))
        {
            logger.LogInformation("Real-name verification rejected with code {Code}: the form's charset is not supported", (int)RealNameReplyCode.MalformedRequest);
            return (RealNameReplyCode.MalformedRequest, StatusCodes.Status415UnsupportedMediaType);
        }

        IFormCollection form;
        try
        {
            // The 413 case is caught first because the wider filter below would also take it and
            // report 1001 instead of 1005. An OperationCanceledException matches neither filter
            // and goes on to the caller.
            form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge(options, logger);
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            logger.LogInformation("Real-name verification rejected with code {Code}: the form cannot be read ({Error})", (int)RealNameReplyCode.MalformedRequest, e.GetType().Name);
            return (RealNameReplyCode.MalformedRequest, StatusCodes.Status200OK);
        }

        // Single gives null for a missing or repeated field, and Verify turns that null into
        // MalformedRequest. Success and each of the verifier's refusals therefore leave here with
        // status 200, told apart by the code alone.
        return (verifier.Verify(Single(form, "m"), Single(form, "json_data")), StatusCodes.Status200OK);
    }

    /// <summary>The encrypted reply a rejected attempt gets from the rate limiter.</summary>
    public static Task WriteTooManyAttemptsAsync(HttpContext http, CancellationToken ct)
    {
        var verifier = http.RequestServices.GetRequiredService<RealNameVerifier>();
        http.RequestServices.GetRequiredService<ILogger<RealNameVerifier>>()
            .LogWarning("Real-name verification rejected with code {Code}: too many attempts from one client", (int)RealNameReplyCode.TooManyAttempts);
        // Status and content type go first: once WriteAsync has started the response, they can no
        // longer be changed.
        http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(EncryptedReply(verifier, RealNameReplyCode.TooManyAttempts), ct);
    }

    /// <summary>
    /// Shared by the declared-length test and the limit hit while reading, so that both ways of
    /// being too large give code 1005 with HTTP 413.
    /// </summary>
    private static (RealNameReplyCode Code, int Status) TooLarge(RealNameOptions options, ILogger logger)
    {
        logger.LogInformation("Real-name verification rejected with code {Code}: the body is larger than {Limit} bytes", (int)RealNameReplyCode.RequestTooLarge, options.MaxBodyBytes);
        return (RealNameReplyCode.RequestTooLarge, StatusCodes.Status413PayloadTooLarge);
    }

    private static IResult Reply(RealNameVerifier verifier, RealNameReplyCode code, int status = StatusCodes.Status200OK) =>
        Results.Text(EncryptedReply(verifier, code), "text/plain; charset=utf-8", statusCode: status);

    /// <summary>
    /// Uses the verifier's own cipher, so the reply is encrypted under the same key that decrypts
    /// the request.
    /// </summary>
    private static string EncryptedReply(RealNameVerifier verifier, RealNameReplyCode code) =>
        verifier.Cipher.Encrypt(RealNameReply.For(code).ToJson());

    // The game sends UTF-8; anything else would be decoded by guesswork, or throw inside the form reader.
    private static bool HasSupportedCharset(HttpRequest request)
    {
        if (!Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(request.ContentType, out var type))
        {
            return false;
        }

        var charset = type.Parameters.FirstOrDefault(p => p.Name.Equals("charset", StringComparison.OrdinalIgnoreCase));
        // Without a charset parameter the form reader falls back to UTF-8, which is what the game
        // sends.
        if (charset is null)
        {
            return true;
        }

        // The parsed value keeps its quotes, so charset="utf-8" arrives with them and would match
        // none of the names untrimmed.
        var name = charset.Value.AsSpan().Trim('"');
        return name.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
            || name.Equals("utf8", StringComparison.OrdinalIgnoreCase)
            || name.Equals("us-ascii", StringComparison.OrdinalIgnoreCase);
    }

    // A repeated field is as unreadable as a missing one.
    private static string? Single(IFormCollection form, string name) =>
        form.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;
}
