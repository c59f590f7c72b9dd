namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>The forms of the network's identifiers: ids are a letter and 13 lowercase hex digits, keys 32 hex digits.</summary>
public static class IdentifierShapes
{
    public static bool IsAppId(string? value) => value is { Length: 14 } && char.IsAsciiLetter(value[0]) && IsLowerHex(value.AsSpan(1));

    public static bool IsPlacementId(string? value) => IsAppId(value);

    public static bool IsAppKey(string? value) => value is { Length: 32 } && IsLowerHex(value);

    private static bool IsLowerHex(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}
