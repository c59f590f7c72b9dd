using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Hosting;

/// <summary>
/// Settings of the game's servers. Standalone, they are read from the "Services" section of the
/// configuration (appsettings.json, environment variables such as <c>Services__Port</c>, command line);
/// in-process, the host fills them directly.
/// </summary>
public sealed class ServicesOptions
{
    /// <summary>The configuration section the standalone program reads.</summary>
    public const string SectionName = "Services";

    /// <summary>IP address to listen on. Loopback unless set otherwise.</summary>
    public string ListenAddress { get; set; } = "127.0.0.1";

    /// <summary>TCP port; 0 lets the system pick a free one.</summary>
    public int Port { get; set; }

    /// <summary>
    /// Folder served under <c>/content/</c>. Empty: the nearest <c>content</c> folder that holds a
    /// <c>remote</c> folder, searched from the program's folder upwards.
    /// </summary>
    public string? ContentRoot { get; set; }

    /// <summary>Folder served at the root of the static file host. Empty: <c>remote</c> inside the content root.</summary>
    public string? RemoteRoot { get; set; }

    /// <summary>Offset from UTC of the time zone the time endpoint reports in (China Standard Time).</summary>
    public TimeSpan LocalTimeUtcOffset { get; set; } = TimeSpan.FromHours(8);

    /// <summary>Settings of the real-name verification service.</summary>
    public RealNameOptions RealName { get; set; } = new();

    /// <summary>
    /// Where the servers keep what they store (the analytics database). Empty: <c>Tessamoor/services</c> in the
    /// user's local data folder (<c>~/.local/share</c> on Linux).
    /// </summary>
    public string? DataFolder { get; set; }

    /// <summary>How many connections are held and how long an idle one is kept.</summary>
    public ConnectionOptions Connections { get; set; } = new();

    /// <summary>Settings of the analytics store and page.</summary>
    public AnalyticsOptions Analytics { get; set; } = new();

    /// <summary>Clock of the time endpoint; tests put a fixed one here. Not read from configuration.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Lets the host route the servers' log to its own sinks. Not read from configuration.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
