using System.Globalization;

namespace Tessamoor.Game.Stats;

/// <summary>The time left of a restore period as whole minutes and seconds.</summary>
public static class RestoreCountdown
{
    public static string Format(double remainingSeconds)
    {
        if (!(remainingSeconds > 0d))
        {
            return "00:00";
        }

        var minutes = Math.Floor(remainingSeconds / 60d);
        var seconds = Math.Floor(remainingSeconds - (60d * minutes));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
