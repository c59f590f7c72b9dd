namespace Tessamoor.Services.Hosting;

/// <summary>How many connections the servers hold, and for how long an idle one is kept.</summary>
public sealed class ConnectionOptions
{
    /// <summary>Most connections open at once; never more than half the process's file-descriptor limit.</summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>Most connections open at once from one client address; more are closed as they arrive.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>A connection with no request under way for this long is closed (also before its first request).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(10);
}
