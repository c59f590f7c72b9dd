/*
 * Serves the current time as JSON, built by Now from the clock and UTC offset in ServicesOptions.
 */
using System.Globalization;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Time;

/// <summary><c>GET /utils/getlocaltime</c>: the server's clock, which the game trusts over the device's.</summary>
internal static class LocalTimeEndpoint
{
    public const string Path = "/utils/getlocaltime";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(Path, (ServicesOptions options) => Results.Json(Now(options.TimeProvider, options.LocalTimeUtcOffset)))
            .AddEndpointFilter(new FaultFilter(ServiceEndpoint.LocalTime));
    }

    public static LocalTimeReply Now(TimeProvider clock, TimeSpan utcOffset)
    {
        // Read once, so that the text and the timestamp describe the same instant. The offset
        // shifts only the text: 00:30 UTC at +08:00 reads 08:30, with unchanged milliseconds.
        var utc = clock.GetUtcNow();
        var local = utc.ToOffset(utcOffset);
        var text = local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return new LocalTimeReply(0, new LocalTimeData(text, utc.ToUnixTimeMilliseconds()));
    }
}
