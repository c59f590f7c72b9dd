using System.Net;

namespace Tessamoor.Engine.Net;

/// <summary>A request that failed; the message names the method, the address and the reason.</summary>
public sealed class HttpRequestFailedException : Exception
{
    public HttpRequestFailedException(HttpFailureKind kind, HttpMethod method, Uri url, string reason, HttpStatusCode? statusCode = null, Exception? inner = null)
        : base($"{method} {url} failed: {reason}.", inner)
    {
        Kind = kind;
        Method = method;
        Url = url;
        StatusCode = statusCode;
    }

    public HttpFailureKind Kind { get; }

    public HttpMethod Method { get; }

    public Uri Url { get; }

    /// <summary>Set for <see cref="HttpFailureKind.Status"/> only.</summary>
    public HttpStatusCode? StatusCode { get; }
}
