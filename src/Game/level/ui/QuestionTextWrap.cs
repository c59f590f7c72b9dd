using System.Text;

namespace Tessamoor.Game.Level;

/// <summary>Breaks a question into banner lines: 16 characters a line, the last line up to 18.</summary>
public static class QuestionTextWrap
{
    public const int LineLength = 16;
    public const int LastLineLength = 18;

    /// <summary>Characters are counted as 16-bit text units.</summary>
    public static string Wrap(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text.Length + 4);
        var rest = text.AsSpan();
        while (rest.Length > LastLineLength)
        {
            result.Append(rest[..LineLength]);
            rest = rest[LineLength..];
            if (!rest.IsEmpty)
            {
                result.Append('\n');
            }
        }

        return result.Append(rest).ToString();
    }
}
