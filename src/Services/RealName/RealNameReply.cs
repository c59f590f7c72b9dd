/*
 * Turns a reply code into the JSON text that the endpoint encrypts, with the enum's number as code
 * and a fixed English phrase as msg.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessamoor.Services.RealName;

/// <summary>The reply JSON before encryption.</summary>
internal sealed record RealNameReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("msg")] string Message)
{
    /// <summary>
    /// InvalidName, for example, becomes {"code":1003,"msg":"invalid name"}.
    /// </summary>
    public static RealNameReply For(RealNameReplyCode code) => new((int)code, MessageOf(code));

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>
    /// A code without an arm of its own gets "failed", so a new enum member still yields a reply
    /// instead of an exception.
    /// </summary>
    private static string MessageOf(RealNameReplyCode code) => code switch
    {
        RealNameReplyCode.Success => "ok",
        RealNameReplyCode.MalformedRequest => "malformed request",
        RealNameReplyCode.UnknownApplication => "unknown application",
        RealNameReplyCode.InvalidName => "invalid name",
        RealNameReplyCode.InvalidIdNumber => "invalid id number",
        RealNameReplyCode.RequestTooLarge => "request too large",
        RealNameReplyCode.TooManyAttempts => "too many attempts",
        _ => "failed",
    };
}
