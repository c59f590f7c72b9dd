namespace Tessamoor.Services.RealName;

/// <summary>
/// The "code" member of the verification reply. The game counts 0 and 2 as success and
/// every other value as failure.
/// </summary>
public enum RealNameReplyCode
{
    /// <summary>Name and ID number are valid.</summary>
    Success = 0,

    /// <summary>The form, its "m" field, the Base64, the cipher text or the JSON could not be read, or a member is missing.</summary>
    MalformedRequest = 1001,

    /// <summary>The "app_id" is not this service's application ID.</summary>
    UnknownApplication = 1002,

    /// <summary>The name is empty or holds a character that is not a Chinese ideograph.</summary>
    InvalidName = 1003,

    /// <summary>The ID number fails the format, region, birth-date or check-character test.</summary>
    InvalidIdNumber = 1004,

    /// <summary>The body is larger than the service accepts (HTTP 413).</summary>
    RequestTooLarge = 1005,

    /// <summary>This client has made too many attempts in the current window (HTTP 429).</summary>
    TooManyAttempts = 1006,
}
