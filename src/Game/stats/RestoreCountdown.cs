using System.Globalization;

namespace Tessamoor.Game.Stats;

/// <summary>The time left of a restore period as whole minutes and seconds.</summary>
public static class RestoreCountdown
{
    // The counter shows a new text every second; an hour's texts made once spare the frames that garbage.
    private const int CachedSeconds = 3600;
    private static readonly string?[] Cached = new string?[CachedSeconds];

    public static string Format(double remainingSeconds)
    {
        if (!(remainingSeconds > 0d))
        {
            return "00:00";
        }

        var minutes = Math.Floor(remainingSeconds / 60d);
        var seconds = Math.Floor(remainingSeconds - (60d * minutes));
        var whole = (60d * minutes) + seconds;
        if (whole < CachedSeconds)
        {
            var index = (int)whole;
            return Cached[index] ??= Make(minutes, seconds);
        }

        return Make(minutes, seconds);
    }

    /// <summary>Makes the texts of a period up front, so counting it down allocates nothing.</summary>
    public static void Prepare(int periodSeconds)
    {
        for (var s = Math.Min(periodSeconds, CachedSeconds - 1); s > 0; s--)
        {
            _ = Format(s + 0.5d);
        }
    }

    private static string Make(double minutes, double seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
