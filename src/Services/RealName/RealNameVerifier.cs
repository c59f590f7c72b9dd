using Microsoft.Extensions.Logging;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.RealName;

/// <summary>
/// Decides the reply to one verification request. Keeps nothing of it, and its log lines name
/// only the outcome, never the name or the ID number.
/// </summary>
/// <param name="today">The date of today where the service keeps its days; no one can be born after it.</param>
internal sealed class RealNameVerifier(RealNameOptions options, ILogger<RealNameVerifier> logger, Func<DateOnly> today)
{
    public const string MethodName = "rna";

    public AesEcbCipher Cipher { get; } = new(options.Key);

    public RealNameReplyCode Verify(string? method, string? encryptedJson)
    {
        if (method != MethodName)
        {
            return Reject(RealNameReplyCode.MalformedRequest, "the form field m is missing or not \"rna\"");
        }

        if (string.IsNullOrEmpty(encryptedJson))
        {
            return Reject(RealNameReplyCode.MalformedRequest, "the form field json_data is missing");
        }

        if (!Cipher.TryDecrypt(encryptedJson, out var json))
        {
            return Reject(RealNameReplyCode.MalformedRequest, "json_data is not Base64 or does not decrypt under the service key");
        }

        var request = RealNameRequest.TryParse(json);
        if (request is null)
        {
            return Reject(RealNameReplyCode.MalformedRequest, "the decrypted data is not a JSON object with app_id, real_name and id_card");
        }

        if (request.AppId != options.AppId)
        {
            return Reject(RealNameReplyCode.UnknownApplication, "app_id does not match the configured application ID");
        }

        if (!IdentityRules.IsChineseName(request.RealName))
        {
            return Reject(RealNameReplyCode.InvalidName, "the name is empty or not all Chinese ideographs");
        }

        if (!IdentityRules.TryCheckIdNumber(request.IdCard, out var birthDate))
        {
            return Reject(RealNameReplyCode.InvalidIdNumber, "the ID number fails the national ID rules");
        }

        if (DateOnly.FromDateTime(birthDate) > today())
        {
            return Reject(RealNameReplyCode.InvalidIdNumber, "the ID number holds a birth date after today");
        }

        // Successes are the normal case: logged only when asked for, so that load does not fill the disk.
        logger.LogDebug("Real-name verification passed");
        return RealNameReplyCode.Success;
    }

    private RealNameReplyCode Reject(RealNameReplyCode code, string reason)
    {
        logger.LogInformation("Real-name verification rejected with code {Code}: {Reason}", (int)code, reason);
        return code;
    }
}
