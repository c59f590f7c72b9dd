using System.Text;

namespace Tessamoor.Engine.Tweens;

/// <summary>
/// Rich-text awareness for typing: tags such as &lt;color=red&gt;, &lt;/color&gt;, &lt;size=30&gt; and &lt;b&gt;
/// take no visible room and are never cut. A '&lt;' that does not open a well-formed tag is text.
/// </summary>
public static class RichText
{
    /// <summary>The number of visible characters (a surrogate pair counts once).</summary>
    public static int CountVisible(string text)
    {
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tag = TagLength(text, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }

            i += CharLength(text, i);
            count++;
        }

        return count;
    }

    /// <summary>
    /// The text up to its first <paramref name="visibleCount"/> visible characters with every tag whole;
    /// tags still open at the cut are closed with the closing tags that follow in the text.
    /// </summary>
    public static string Reveal(string text, int visibleCount)
    {
        if (visibleCount <= 0)
            return string.Empty;

        var open = new List<string>();
        var visible = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tag = TagLength(text, i);
            if (tag > 0)
            {
                var closing = text[i + 1] == '/';
                var name = TagName(text, i);
                if (visible == visibleCount && !(closing && IndexOfOpen(open, name) >= 0))
                    break;
                if (closing)
                    PopThrough(open, name);
                else
                    open.Add(name);
                i += tag;
                continue;
            }

            if (visible == visibleCount)
                break;
            i += CharLength(text, i);
            visible++;
        }

        if (i >= text.Length)
            return text;
        if (open.Count == 0)
            return text[..i];

        var result = new StringBuilder(text, 0, i, i + 16);
        AppendClosers(text, i, open, result);
        return result.ToString();
    }

    /// <summary>Length of the tag starting at <paramref name="index"/>, or 0 when no tag starts there.</summary>
    public static int TagLength(string text, int index)
    {
        if (text[index] != '<')
            return 0;
        var j = index + 1;
        if (j < text.Length && text[j] == '/')
            j++;
        if (j >= text.Length || !(char.IsAsciiLetter(text[j]) || text[j] == '#'))
            return 0;
        for (; j < text.Length; j++)
        {
            if (text[j] == '>')
                return j - index + 1;
            if (text[j] == '<')
                return 0;
        }

        return 0;
    }

    private static void AppendClosers(string text, int from, List<string> open, StringBuilder result)
    {
        var i = from;
        while (i < text.Length && open.Count > 0)
        {
            var tag = TagLength(text, i);
            if (tag == 0)
            {
                i++;
                continue;
            }

            if (text[i + 1] == '/')
            {
                var name = TagName(text, i);
                if (IndexOfOpen(open, name) >= 0)
                {
                    PopThrough(open, name);
                    result.Append(text, i, tag);
                }
            }

            i += tag;
        }
    }

    private static string TagName(string text, int index)
    {
        var start = index + 1;
        if (text[start] == '/')
            start++;
        var end = start;
        while (end < text.Length && text[end] != '=' && text[end] != '>' && text[end] != ' ')
            end++;
        return text[start..end];
    }

    private static int IndexOfOpen(List<string> open, string name)
    {
        for (var k = open.Count - 1; k >= 0; k--)
        {
            if (string.Equals(open[k], name, StringComparison.OrdinalIgnoreCase))
                return k;
        }

        return -1;
    }

    // Tags left open inside the closed one (such as <br>) have no closer of their own.
    private static void PopThrough(List<string> open, string name)
    {
        var k = IndexOfOpen(open, name);
        if (k >= 0)
            open.RemoveRange(k, open.Count - k);
    }

    private static int CharLength(string text, int index)
    {
        return char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;
    }
}
