using System.Globalization;

namespace Tessamoor.Services.RealName;

/// <summary>The name and ID-number rules the game applies before it sends a verification.</summary>
internal static class IdentityRules
{
    private static readonly HashSet<string> RegionCodes =
    [
        "11", "12", "13", "14", "15", "21", "22", "23", "31", "32", "33", "34", "35", "36", "37",
        "41", "42", "43", "44", "45", "46", "50", "51", "52", "53", "54", "61", "62", "63", "64",
        "65", "71", "81", "82", "91",
    ];

    private static readonly int[] CheckWeights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10x98765432";

    /// <summary>
    /// Every character is a CJK unified ideograph up to U+9FA5. Unlike the game's local check the
    /// empty name fails: a verification of nobody's name must not succeed.
    /// </summary>
    public static bool IsChineseName(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (c is < '\u4E00' or > '\u9FA5')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The 18-character national ID (GB 11643-1999): 17 digits starting with a known region code
    /// and holding a real birth date, then the ISO 7064 MOD 11-2 check character (x in either case).
    /// Exactly 18 characters: the game's looser length test would let trailing characters through.
    /// </summary>
    public static bool TryCheckIdNumber(string idNumber, out DateTime birthDate)
    {
        birthDate = default;
        if (idNumber.Length != 18)
        {
            return false;
        }

        var body = idNumber.AsSpan(0, 17);
        foreach (var c in body)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        if (body[0] == '0' || !RegionCodes.Contains(idNumber[..2]))
        {
            return false;
        }

        if (!DateTime.TryParseExact(idNumber.Substring(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            return false;
        }

        if (char.ToLowerInvariant(idNumber[17]) != CheckCharacterOf(body))
        {
            return false;
        }

        birthDate = date;
        return true;
    }

    /// <summary>The check character of the first 17 digits, lower case.</summary>
    public static char CheckCharacterOf(ReadOnlySpan<char> first17Digits)
    {
        if (first17Digits.Length != 17)
        {
            throw new ArgumentException("Seventeen digits are needed.", nameof(first17Digits));
        }

        var sum = 0;
        for (var i = 0; i < 17; i++)
        {
            sum += (first17Digits[i] - '0') * CheckWeights[i];
        }

        return CheckCharacters[sum % 11];
    }
}
