namespace Tessamoor.Engine.Net;

/// <summary>Why a request brought no text back.</summary>
public enum HttpFailureKind
{
    /// <summary>The server answered with a status outside 200-299.</summary>
    Status,

    /// <summary>No complete answer within the service's timeout.</summary>
    Timeout,

    /// <summary>The server could not be reached: name resolution, connection, TLS.</summary>
    Connection,

    /// <summary>The server was reached but the exchange or the body broke off or could not be read.</summary>
    Transfer,
}
