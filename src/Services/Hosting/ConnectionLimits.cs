using System.Globalization;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Hosting;

/// <summary>
/// Keeps a flood of connections from taking every file descriptor of the process (which ends it): a cap for the
/// whole server below the descriptor limit, a cap per client address, and idle connections cut.
/// </summary>
internal static class ConnectionLimits
{
    // Below this the servers could not serve a game and a page at once; a limit that low is logged.
    private const int Floor = 16;

    /// <summary>
    /// The cap for the whole server: the setting, or what the process's descriptor limit leaves once the files it
    /// has open already and a reserve for what it opens later (libraries loaded on first use, the database, the log,
    /// the game's own files when embedded) are taken off.
    /// </summary>
    public static int EffectiveMax(ConnectionOptions options)
    {
        if (OpenFileLimit() is not { } limit || OpenFiles() is not { } open)
        {
            return options.MaxConnections;
        }

        var reserve = 64 + (limit / 8);
        var left = limit > (ulong)open + reserve ? limit - (ulong)open - reserve : 0;
        return (int)Math.Max(Floor, Math.Min((ulong)options.MaxConnections, left));
    }

    public static void Apply(KestrelServerOptions kestrel, ConnectionOptions options)
    {
        kestrel.Limits.MaxConcurrentUpgradedConnections = 0;
        kestrel.Limits.KeepAliveTimeout = options.IdleTimeout;
        kestrel.Limits.RequestHeadersTimeout = options.IdleTimeout;
    }

    /// <summary>Puts the bounded listener over the socket transport Kestrel would use.</summary>
    public static void BoundListeners(IServiceCollection services, ConnectionOptions options)
    {
        services.AddSingleton<SocketTransportFactory>();
        services.AddSingleton<IConnectionListenerFactory>(provider =>
        {
            // Counted as the server starts, when the process has opened what it opens at start.
            var max = EffectiveMax(options);
            var logger = provider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ConnectionLimits));
            logger.LogInformation("Holding at most {Max} connections, {PerAddress} per client address", max, Math.Min(options.MaxConnectionsPerAddress, max));
            return new BoundedListenerFactory(provider.GetRequiredService<SocketTransportFactory>(), max, Math.Min(options.MaxConnectionsPerAddress, max), logger);
        });
    }

    /// <summary>How many files this process has open now, or null where that cannot be read.</summary>
    internal static int? OpenFiles()
    {
        const string Folder = "/proc/self/fd";
        try
        {
            return Directory.Exists(Folder) ? Directory.GetFileSystemEntries(Folder).Length : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The soft limit of open files of this process, or null where it cannot be read.</summary>
    internal static ulong? OpenFileLimit()
    {
        const string Limits = "/proc/self/limits";
        const string Line = "Max open files";
        try
        {
            if (!File.Exists(Limits))
            {
                return null;
            }

            foreach (var line in File.ReadLines(Limits))
            {
                if (line.StartsWith(Line, StringComparison.Ordinal)
                    && line[Line.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var soft, ..]
                    && ulong.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit))
                {
                    return limit;
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}
