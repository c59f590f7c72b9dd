using Tessamoor.Engine.Text;
using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Tweens.Values;

/// <summary>
/// Typing: between the ends a text tween shows the first visible characters of the end text
/// (tags kept whole when <c>richText</c>, read as the label reads them); the start text shows only at the very start.
/// One instance per tweener, so the last revealed text is reused while the count stays the same.
/// </summary>
public sealed class TextTypingOps : IValueOps<string>
{
    // Absorbs float error so that the n-th character appears at exactly n / speed.
    private const float CountEpsilon = 1e-4f;

    private readonly bool richText;
    private string? countedText;
    private int countedVisible;
    private string? revealedFrom;
    private int revealedCount = -1;
    private string revealed = string.Empty;

    public TextTypingOps(bool richText = true)
    {
        this.richText = richText;
    }

    public string Lerp(string from, string to, float t)
    {
        if (t <= 0f)
            return from;
        var total = Count(to);
        var shown = (int)MathF.Floor((t * total) + CountEpsilon);
        if (shown >= total)
            return to;
        if (!ReferenceEquals(revealedFrom, to) || revealedCount != shown)
        {
            revealed = richText ? RichTextTyping.VisiblePrefix(to, shown) : to[..shown];
            revealedFrom = to;
            revealedCount = shown;
        }

        return revealed;
    }

    public string Add(string a, string b) => a + b;

    public string Subtract(string a, string b) => throw new NotSupportedException("Text tweens cannot loop incrementally.");

    public string Scale(string value, float factor) => throw new NotSupportedException("Text tweens cannot loop incrementally.");

    public float Distance(string from, string to) => Count(to);

    private int Count(string text)
    {
        if (!ReferenceEquals(countedText, text))
        {
            countedVisible = richText ? RichTextTyping.CountVisible(text) : text.Length;
            countedText = text;
        }

        return countedVisible;
    }
}
