using Tessamoor.Engine.Net;

namespace Tessamoor.Game.Stats;

/// <summary>Build settings of the stats manager; the composition root sets them before start-up.</summary>
public sealed class StatsManagerSettings
{
    /// <summary>Path of the server-time request on the game-services server.</summary>
    public const string ServerTimePath = "utils/getlocaltime";

    /// <summary>Base address of the game-services server, e.g. the embedded services' loopback address.</summary>
    public Uri? GameServicesAddress { get; init; }

    /// <summary>The client of the server-time request; null means one shared client of the stats manager's own.</summary>
    public HttpService? Http { get; init; }

    /// <summary>
    /// The server's time is the device's own clock (the embedded services): the game then never counts from before
    /// the latest time it has trusted, so setting the clock back gains nothing. External services' time stands.
    /// </summary>
    public bool ServerTimeIsDeviceClock { get; init; }

    /// <summary>The device's time zone: stat dates are local times in it.</summary>
    public TimeZoneInfo TimeZone { get; init; } = TimeZoneInfo.Local;

    public override string ToString() => $"StatsManagerSettings({GameServicesAddress?.ToString() ?? "no game-services address"}, {TimeZone.Id})";
}
