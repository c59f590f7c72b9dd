/*
 * Holds a colour as four floats and reads colours from text. TryParse sends text starting with '#'
 * straight to the hex parser; other text is looked up in the Names table, whose hex string goes
 * through the same parser, so both routes share one set of length and alpha rules. Parse wraps
 * TryParse for callers that want an exception instead of false.
 */
using System.Globalization;

namespace Tessamoor.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a common colour name.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        // A lone "#" fails this length test, goes to the name lookup and is refused there.
        if (text.Length > 1 && text[0] == '#')
            return TryParseHex(text[1..], out color);
        var hex = NamedHex(text);
        return hex is not null && TryParseHex(hex, out color);
    }

    /// <summary>
    /// A null string converts to an empty span, so it ends in the FormatException as well.
    /// </summary>
    public static Color Parse(string text) =>
        TryParse(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour.");

    private static bool TryParseHex(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        Span<byte> channels = stackalloc byte[4];
        // Opaque unless a fourth channel is given, as the loop below then leaves this value alone.
        channels[3] = 255;
        var width = digits.Length is 3 or 4 ? 1 : digits.Length is 6 or 8 ? 2 : 0;
        if (width == 0)
            return false;
        // For "#f80" the width is 1 and three passes turn 15, 8 and 0 into 255, 136 and 0.
        for (var i = 0; i < digits.Length / width; i++)
        {
            if (!byte.TryParse(digits.Slice(i * width, width), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
                return false;
            // A single hex digit stands for the doubled digit, as in CSS.
            channels[i] = width == 1 ? (byte)(value * 17) : value;
        }
        color = FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    private static string? NamedHex(ReadOnlySpan<char> name)
    {
        foreach (var (known, hex) in Names)
        {
            if (name.Equals(known, StringComparison.OrdinalIgnoreCase))
                return hex;
        }
        return null;
    }

    /// <summary>
    /// Entries are written without '#' and need 3, 4, 6 or 8 digits, or the name fails to parse.
    /// "clear" has eight because six would make it opaque.
    /// </summary>
    private static readonly (string Name, string Hex)[] Names =
    [
        ("white", "ffffff"),
        ("black", "000000"),
        ("clear", "00000000"),
        ("red", "ff0000"),
        ("green", "008000"),
        ("lime", "00ff00"),
        ("blue", "0000ff"),
        ("yellow", "ffff00"),
        ("cyan", "00ffff"),
        ("aqua", "00ffff"),
        ("magenta", "ff00ff"),
        ("fuchsia", "ff00ff"),
        ("grey", "808080"),
        ("gray", "808080"),
        ("silver", "c0c0c0"),
        ("orange", "ffa500"),
        ("brown", "a52a2a"),
        ("purple", "800080"),
        ("maroon", "800000"),
        ("navy", "000080"),
        ("darkblue", "0000a0"),
        ("lightblue", "add8e6"),
        ("olive", "808000"),
        ("teal", "008080"),
    ];
}
