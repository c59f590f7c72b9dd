namespace Tessamoor.Services.Faults;

/// <summary>The endpoints whose behaviour can be switched to a fault.</summary>
public enum ServiceEndpoint
{
    /// <summary><c>GET /utils/getlocaltime</c>.</summary>
    LocalTime,

    /// <summary>The static file host: remote configuration and legal pages.</summary>
    RemoteFiles,

    /// <summary>Downloadable content under <c>/content/</c>.</summary>
    Content,

    /// <summary><c>POST /gss</c>.</summary>
    RealName,

    /// <summary><c>POST /analytics/events</c>.</summary>
    AnalyticsEvents,
}
