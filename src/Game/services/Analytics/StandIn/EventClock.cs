using Tessamoor.Game.Core;
using System.Globalization;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>When an event happened, by the server's clock the stats keep; unknown before the server's time is.</summary>
internal static class EventClock
{
    public static string? UtcNowText()
    {
        var local = StatsManager.Now();
        // Before the server answered, the stats count from the zero date.
        if (local.Year < 2000)
        {
            return null;
        }

        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), GameSettings.Current.Stats.TimeZone);
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
    }
}
