namespace Tessamoor.Engine.Text;

/// <summary>
/// Where a line may break: after spaces, and between any two characters when one of them is
/// CJK, except before closing punctuation and after opening punctuation.
/// </summary>
public static class LineBreakRules
{
    private const string NoLineStart =
        "，。！？；：、）」』】〕〉》〗〙〟’”…‥・·ー～〜々〻ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ" +
        "．｡､％‰℃）］｝〞︰,.!?;:)]}%";

    private const string NoLineEnd = "（「『【〔〈《〖〘〝‘“([{＄￥£$¥";

    public static bool IsLineStartProhibited(int codepoint) => codepoint < 0x10000 && NoLineStart.Contains((char)codepoint);

    public static bool IsLineEndProhibited(int codepoint) => codepoint < 0x10000 && NoLineEnd.Contains((char)codepoint);

    /// <summary>Spaces that end a word; a no-break space is deliberately not one.</summary>
    public static bool IsBreakingSpace(int codepoint) => codepoint is ' ' or '\t' or 0x3000 or 0x200B or (>= 0x2000 and <= 0x200A);

    public static bool IsCjk(int codepoint) => codepoint is
        (>= 0x2E80 and <= 0x2FDF)      // radicals
        or (>= 0x3000 and <= 0x30FF)   // CJK punctuation, kana
        or (>= 0x3100 and <= 0x31FF)   // bopomofo, kana extensions
        or (>= 0x3400 and <= 0x4DBF)   // extension A
        or (>= 0x4E00 and <= 0x9FFF)   // unified ideographs
        or (>= 0xAC00 and <= 0xD7AF)   // hangul
        or (>= 0xF900 and <= 0xFAFF)   // compatibility ideographs
        or (>= 0xFE30 and <= 0xFE4F)   // compatibility forms
        or (>= 0xFF00 and <= 0xFFEF)   // full-width forms
        or (>= 0x20000 and <= 0x3FFFF); // supplementary ideographs

    /// <summary>Whether a line may end after <paramref name="before"/> and start with <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsBreakingSpace(after) || IsLineStartProhibited(after) || IsLineEndProhibited(before))
            return false;
        return IsBreakingSpace(before) || IsCjk(before) || IsCjk(after);
    }
}
