using System.Text;

namespace Tessamoor.Engine.Text;

/// <summary>
/// Typing over rich text with the label's own grammar (<see cref="RichTextReader"/>), so what is typed is what the
/// label draws: tags are never cut and never counted, and what the label shows as text counts as text.
/// </summary>
public static class RichTextTyping
{
    /// <summary>The number of visible characters (malformed tags count, being visible).</summary>
    public static int CountVisible(string text) => CountVisible(text, rich: true);

    /// <summary>The number of characters a label draws of <paramref name="text"/>; without <paramref name="rich"/> tags are text too.</summary>
    public static int CountVisible(string text, bool rich)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new RichTextReader(text, rich);
        var count = 0;
        while (reader.Next(out var token))
        {
            if (token.Type == RichTokenType.Char)
                count++;
        }
        return count;
    }

    /// <summary>
    /// The text showing only the first <paramref name="visibleCount"/> characters, with every tag
    /// before them whole and the tags still open closed, so the prefix parses to the same styles.
    /// </summary>
    public static string VisiblePrefix(string text, int visibleCount)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (visibleCount <= 0)
            return string.Empty;
        var reader = new RichTextReader(text, rich: true);
        var open = new List<RichTagKind>();
        var shown = 0;
        var end = 0;
        while (reader.Next(out var token))
        {
            if (token.Type == RichTokenType.Char)
            {
                if (shown == visibleCount)
                    break;
                shown++;
            }
            else if (token.Type == RichTokenType.Open)
            {
                // An opening tag right after the last shown character styles nothing yet.
                if (shown == visibleCount)
                    break;
                open.Add(token.Tag);
            }
            else
            {
                open.RemoveAt(open.LastIndexOf(token.Tag));
            }
            end = token.Start + token.Length;
        }
        if (open.Count == 0)
            return text[..end];
        var prefix = new StringBuilder(text, 0, end, end + (open.Count * 8));
        for (var i = open.Count - 1; i >= 0; i--)
            prefix.Append(CloseTag(open[i]));
        return prefix.ToString();
    }

    private static string CloseTag(RichTagKind kind) => kind switch
    {
        RichTagKind.Color => "</color>",
        RichTagKind.Size => "</size>",
        RichTagKind.Italic => "</i>",
        _ => "</b>",
    };
}
