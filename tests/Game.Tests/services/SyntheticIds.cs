using System.Globalization;

namespace Tessamoor.Game.Tests.Services;

/// <summary>
/// Made-up ID numbers: region, district, birth date and sequence, closed with a check character worked out here by
/// the MOD 11-2 formula, independently of the game's table.
/// </summary>
public static class SyntheticIds
{
    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];

    public static string Make(string birthDate, string region = "11", int sequence = 123)
    {
        var body = region + "0105" + birthDate + sequence.ToString("000", CultureInfo.InvariantCulture);
        return body + CheckCharacter(body);
    }

    public static string Make(DateTime birth) => Make(birth.ToString("yyyyMMdd", CultureInfo.InvariantCulture));

    /// <summary>An ID whose check character is "x".</summary>
    public static string MakeWithCheckX(string birthDate)
    {
        for (var sequence = 0; sequence < 1000; sequence++)
        {
            var id = Make(birthDate, sequence: sequence);
            if (id[^1] == 'x')
            {
                return id;
            }
        }

        throw new InvalidOperationException("No sequence gives the check character x.");
    }

    public static string WithWrongCheck(string id) => id[..^1] + (id[^1] == '0' ? '1' : '0');

    public static char CheckCharacter(string first17)
    {
        var sum = 0;
        for (var i = 0; i < 17; i++)
        {
            sum += (first17[i] - '0') * Weights[i];
        }

        var value = (12 - (sum % 11)) % 11;
        return value == 10 ? 'x' : (char)('0' + value);
    }
}
