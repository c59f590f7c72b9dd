using System.Globalization;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Services;

/// <summary>Local checks of the legal name and the national ID number (GB 11643-1999), and the age rule.</summary>
public static class RealNameAuthUtils
{
    private const int IdLength = 18;
    private const string CheckCharacters = "10x98765432";
    private static readonly int[] CheckWeights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];

    private static readonly HashSet<string> RegionCodes =
    [
        "11", "12", "13", "14", "15", "21", "22", "23", "31", "32", "33", "34", "35", "36", "37",
        "41", "42", "43", "44", "45", "46", "50", "51", "52", "53", "54", "61", "62", "63", "64",
        "65", "71", "81", "82", "91",
    ];

    /// <summary>Every character is a CJK unified ideograph up to U+9FA5; the empty text passes.</summary>
    public static bool IsChinese(string str_chinese)
    {
        foreach (var c in str_chinese)
        {
            if (c is < '\u4E00' or > '\u9FA5')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The 18-character ID: 17 digits (first not 0) from a known region with a real birth date, then the
    /// MOD 11-2 check character, "x" in either case. Longer texts are refused: their birth date would be read
    /// from something that is not an ID number.
    /// </summary>
    public static bool CheckIDCard18(string idNumber, out DateTime result)
    {
        result = default;
        if (idNumber.Length != IdLength
            || !long.TryParse(idNumber.AsSpan(0, 17), NumberStyles.None, CultureInfo.InvariantCulture, out var first17)
            || first17 < 10_000_000_000_000_000L)
        {
            return false;
        }

        if (!long.TryParse(idNumber.Replace('x', '0').Replace('X', '0'), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return false;
        }

        if (!RegionCodes.Contains(idNumber[..2]))
        {
            return false;
        }

        if (!DateTime.TryParseExact(idNumber.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var birth))
        {
            return false;
        }

        if (char.ToLowerInvariant(idNumber[17]) != CheckCharacterOf(idNumber.AsSpan(0, 17)))
        {
            return false;
        }

        result = birth.Date;
        return true;
    }

    /// <summary>Adult from the 18th birthday on, by the game's clock.</summary>
    public static bool CheckAdult(DateTime birth) => CheckAdult(birth, StatsManager.Now());

    internal static bool CheckAdult(DateTime birth, DateTime now)
    {
        var years = now.Year - birth.Year;
        if (years != 18)
        {
            return years > 18;
        }

        if (now.Month != birth.Month)
        {
            return now.Month > birth.Month;
        }

        return now.Day >= birth.Day;
    }

    private static char CheckCharacterOf(ReadOnlySpan<char> first17Digits)
    {
        var sum = 0;
        for (var i = 0; i < first17Digits.Length; i++)
        {
            sum += (first17Digits[i] - '0') * CheckWeights[i];
        }

        return CheckCharacters[sum % 11];
    }
}
