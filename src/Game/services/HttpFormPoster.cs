/*
 * Posts form fields through an HttpClient and folds the outcome into a FormPostResult, so callers
 * branch on Succeeded; cancellation by the caller still surfaces as an exception.
 */
namespace Tessamoor.Game.Services;

/// <summary>Form POSTs over one shared HTTP client; the continuation of the caller's await returns to the main loop.</summary>
public sealed class HttpFormPoster : IFormPoster
{
    /// <summary>
    /// Static, so posters without their own client reuse its connections.
    /// </summary>
    private static readonly HttpClient SharedClient = new() { Timeout = TimeSpan.FromSeconds(15) };

    private readonly HttpClient _client;

    /// <summary>
    /// A client passed in keeps its own timeout and stays the caller's to dispose.
    /// </summary>
    public HttpFormPoster(HttpClient? client = null)
    {
        _client = client ?? SharedClient;
    }

    public async Task<FormPostResult> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellation)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            // Code after this await may run on a pool thread, so it must not touch main-loop
            // state.
            using var response = await _client.PostAsync(address, content, cancellation).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // A 404 gives "HTTP 404"; the reply's body is dropped.
                return FormPostResult.Failure($"HTTP {(int)response.StatusCode}");
            }

            return FormPostResult.Success(await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
        }
        catch (HttpRequestException ex)
        {
            return FormPostResult.Failure(ex.Message);
        }
        catch (TaskCanceledException ex) when (!cancellation.IsCancellationRequested)
        {
            // The client's own timeout, not the caller's cancellation.
            return FormPostResult.Failure(ex.Message);
        }
    }
}
