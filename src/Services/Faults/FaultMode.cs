namespace Tessamoor.Services.Faults;

/// <summary>How a switched endpoint misbehaves.</summary>
public enum FaultMode
{
    /// <summary>The endpoint works normally.</summary>
    None,

    /// <summary>The endpoint answers HTTP 500.</summary>
    Fail,

    /// <summary>The endpoint never answers; the request ends only when the client cancels it or the server stops.</summary>
    Hang,
}
