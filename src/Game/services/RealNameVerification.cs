using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Net;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Services;

/// <summary>Sends a legal name and ID number, encrypted, to the verification service and reports the verdict.</summary>
public static class RealNameVerification
{
    public const string ServicePath = "/gss";

    private static IFormPoster? transport;
    private static HttpService? ownHttp;

    static RealNameVerification()
    {
        StaticState.Register(nameof(RealNameVerification), () =>
        {
            transport = null;
            ownHttp?.Dispose();
            ownHttp = null;
        });
    }

    /// <summary>How the request travels; unless set, an HTTP service of the verification's own.</summary>
    public static IFormPoster Transport
    {
        get => transport ??= new LoopHttpFormPoster(ownHttp ??= new HttpService());
        set => transport = value;
    }

    /// <summary>
    /// Runs exactly one of the callbacks, on the main loop, unless cancelled first; then neither runs. The name
    /// and ID number appear in no log.
    /// </summary>
    public static async Task RealNameVerify(string _realNameVal, string _idCardVal, Action onFail, Action onSuccess, CancellationToken cancellation = default)
    {
        var current = GameSettings.Current.RealName;
        var fields = new KeyValuePair<string, string>[]
        {
            new("m", "rna"),
            new("json_data", AESEncrypt.Encrypt(RealNameRequest.Json(current.AppId, _realNameVal, _idCardVal), current.Key)),
        };

        FormPostResult result;
        try
        {
            result = await Transport.PostAsync(new Uri(current.ServiceAddress, ServicePath), fields, cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return;
        }
        catch (Exception ex)
        {
            // A transport that throws still leaves the player able to try again.
            Log.Exception(ex, null, nameof(RealNameVerify));
            result = FormPostResult.Failure(ex.GetType().Name);
        }

        if (cancellation.IsCancellationRequested)
        {
            return;
        }

        if (!result.Succeeded)
        {
            Log.Warning($"Real-name verification could not reach the service: {result.Error}");
            onFail();
            return;
        }

        var code = RealNameReply.CodeOf(result.Body, current.Key);
        if (code is null)
        {
            Log.Warning("Real-name verification got a reply it cannot read.");
            onFail();
        }
        else if (RealNameReply.IsSuccess(code.Value))
        {
            Log.Info($"Real-name verification passed with code {code.Value}.");
            onSuccess();
        }
        else
        {
            Log.Warning($"Real-name verification refused with code {code.Value}.");
            onFail();
        }
    }
}
