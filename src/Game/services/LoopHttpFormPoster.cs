using Tessamoor.Engine.Net;

namespace Tessamoor.Game.Services;

/// <summary>Form POSTs through the engine's HTTP service, whose replies arrive on the main loop.</summary>
public sealed class LoopHttpFormPoster(HttpService http) : IFormPoster
{
    public async Task<FormPostResult> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellation)
    {
        try
        {
            return FormPostResult.Success(await http.PostFormAsync(address, fields, cancellation));
        }
        catch (HttpRequestFailedException ex)
        {
            return FormPostResult.Failure(ex.Message);
        }
    }
}
