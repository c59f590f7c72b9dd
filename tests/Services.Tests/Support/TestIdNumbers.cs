using System.Globalization;

namespace Tessamoor.Services.Tests.Support;

/// <summary>
/// Made-up national ID numbers: a region code, a birth date and a sequence, closed with the
/// check character worked out here by the MOD 11-2 rule, independently of the service's code.
/// </summary>
public static class TestIdNumbers
{
    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];

    public static string Make(string region, string birthDate, int sequence = 123)
    {
        var body = region + "0101" + birthDate + sequence.ToString("000", CultureInfo.InvariantCulture);
        return body + CheckCharacter(body);
    }

    /// <summary>An ID whose check character is "x", for the case tests.</summary>
    public static string MakeWithCheckX(string region, string birthDate)
    {
        for (var sequence = 0; sequence < 1000; sequence++)
        {
            var id = Make(region, birthDate, sequence);
            if (id[^1] == 'x')
            {
                return id;
            }
        }

        throw new InvalidOperationException("No sequence gives the check character x.");
    }

    /// <summary>The same body with a check character that is wrong.</summary>
    public static string WithWrongCheck(string id)
    {
        var wrong = id[^1] == '0' ? '1' : '0';
        return id[..^1] + wrong;
    }

    public static char CheckCharacter(string first17)
    {
        var sum = 0;
        for (var i = 0; i < 17; i++)
        {
            sum += (first17[i] - '0') * Weights[i];
        }

        // (12 - sum mod 11) mod 11, with 10 written as x.
        var value = (12 - (sum % 11)) % 11;
        return value == 10 ? 'x' : (char)('0' + value);
    }
}
