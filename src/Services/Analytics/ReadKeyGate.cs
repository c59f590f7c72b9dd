using System.Net;
using System.Security.Cryptography;
using System.Text;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Analytics;

/// <summary>
/// Who may read the page. With a read key set, only requests that give it (header <c>X-Analytics-Key</c> or query
/// <c>key</c>); without one, any request while the servers listen on loopback only, and none otherwise.
/// </summary>
internal sealed class ReadKeyGate(ServicesOptions options)
{
    public const string HeaderName = "X-Analytics-Key";
    public const string QueryName = "key";

    private readonly byte[]? _keyHash = string.IsNullOrEmpty(options.Analytics.ReadKey) ? null : Hash(options.Analytics.ReadKey);

    public bool ListensOnLoopbackOnly { get; } = IPAddress.TryParse(options.ListenAddress, out var address) && IPAddress.IsLoopback(address);

    public bool HasKey => _keyHash is not null;

    /// <summary>Null when the request may read; else the status and the reason to show.</summary>
    public (int Status, string Reason)? Refusal(HttpRequest request)
    {
        if (_keyHash is null)
        {
            return ListensOnLoopbackOnly
                ? null
                : (StatusCodes.Status403Forbidden,
                    $"The analytics page is closed: the services listen beyond loopback and no read key is set ({ServicesOptions.SectionName}:{nameof(ServicesOptions.Analytics)}:{nameof(AnalyticsOptions.ReadKey)}).");
        }

        var given = GivenKey(request);
        // Hashes of equal length, compared in constant time, tell nothing about the key.
        return given is not null && CryptographicOperations.FixedTimeEquals(Hash(given), _keyHash)
            ? null
            : (StatusCodes.Status401Unauthorized, $"The analytics page needs its read key, in the {HeaderName} header or the {QueryName} query parameter.");
    }

    /// <summary>The key the request gave, to carry on to the page's own filter form.</summary>
    public static string? GivenKey(HttpRequest request)
    {
        if (request.Headers.TryGetValue(HeaderName, out var header) && header.Count == 1 && !string.IsNullOrEmpty(header[0]))
        {
            return header[0];
        }

        return request.Query.TryGetValue(QueryName, out var query) && query.Count == 1 && !string.IsNullOrEmpty(query[0]) ? query[0] : null;
    }

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
