/*
 * Reads the text front to back, one token per call to Next, without building a list. Next first
 * tries a tag when it stands on an opening bracket in rich mode; if TryReadTag or TryClose
 * refuses, the bracket becomes an ordinary character and reading goes on right behind it. The
 * position and the four depth counters live in this mutable struct, so a copy reads on
 * independently of the variable it was copied from.
 */
using System.Globalization;
using System.Text;

namespace Tessamoor.Engine.Text;

/// <summary>
/// The one rich-text grammar: splits rich text into characters and tags for drawing (<see cref="RichTextParser"/>)
/// and for typing (<see cref="RichTextTyping"/>). The tags are &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt; and
/// &lt;size=…&gt; with their closers; anything that is not a known, well-formed tag, and a closing tag with nothing
/// open to close, is read as plain characters.
/// </summary>
internal struct RichTextReader(string text, bool rich)
{
    /// <summary>
    /// Counts the characters searched after the opening bracket, the closing one included, so a
    /// tag's body holds at most 63.
    /// </summary>
    private const int LongestTag = 64;
    private int _position;
    /// <summary>
    /// Unclosed openers are counted per kind, not on one stack, so bold and italic may close in
    /// either order.
    /// </summary>
    private int _colorDepth;
    private int _sizeDepth;
    private int _boldDepth;
    private int _italicDepth;

    public bool Next(out RichToken token)
    {
        if (_position >= text.Length)
        {
            token = default;
            return false;
        }
        if (rich && text[_position] == '<' && TryReadTag(out token))
        {
            _position += token.Length;
            return true;
        }
        // A surrogate pair gives one token of length 2; a lone surrogate is read as U+FFFD, with a
        // length of at least 1 so that the loop advances.
        var status = Rune.DecodeFromUtf16(text.AsSpan(_position), out var rune, out var consumed);
        var codepoint = status == System.Buffers.OperationStatus.Done ? rune.Value : Rune.ReplacementChar.Value;
        token = new RichToken(RichTokenType.Char, _position, Math.Max(1, consumed), codepoint, default, default, 0f);
        _position += token.Length;
        return true;
    }

    private bool TryReadTag(out RichToken token)
    {
        token = default;
        var end = text.IndexOf('>', _position + 1, Math.Min(LongestTag, text.Length - _position - 1));
        if (end < 0)
            return false;
        var body = text.AsSpan(_position + 1, end - _position - 1);
        var length = end - _position + 1;
        // With two opening brackets in a row, the first stays text and the second gets its own
        // try.
        if (body.Contains('<'))
            return false;
        if (body.Length > 0 && body[0] == '/')
            return TryClose(body[1..], length, out token);
        if (body.SequenceEqual("b"))
        {
            _boldDepth++;
            token = new RichToken(RichTokenType.Open, _position, length, 0, RichTagKind.Bold, default, 0f);
            return true;
        }
        if (body.SequenceEqual("i"))
        {
            _italicDepth++;
            token = new RichToken(RichTokenType.Open, _position, length, 0, RichTagKind.Italic, default, 0f);
            return true;
        }
        if (body.StartsWith("color=") && Color.TryParse(Unquote(body[6..]), out var color))
        {
            _colorDepth++;
            token = new RichToken(RichTokenType.Open, _position, length, 0, RichTagKind.Color, color, 0f);
            return true;
        }
        // The invariant culture reads 1.5 alike under any regional setting. Zero, negative, NaN
        // and infinite sizes are refused, which leaves the tag as text.
        if (body.StartsWith("size=") && float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
            && size > 0f && float.IsFinite(size))
        {
            _sizeDepth++;
            token = new RichToken(RichTokenType.Open, _position, length, 0, RichTagKind.Size, default, size);
            return true;
        }
        return false;
    }

    private bool TryClose(ReadOnlySpan<char> name, int length, out RichToken token)
    {
        token = default;
        RichTagKind kind;
        // Requiring a depth above zero lets callers remove the matching opener without checking
        // for one.
        if (name.SequenceEqual("b") && _boldDepth > 0)
        {
            _boldDepth--;
            kind = RichTagKind.Bold;
        }
        else if (name.SequenceEqual("i") && _italicDepth > 0)
        {
            _italicDepth--;
            kind = RichTagKind.Italic;
        }
        else if (name.SequenceEqual("color") && _colorDepth > 0)
        {
            _colorDepth--;
            kind = RichTagKind.Color;
        }
        else if (name.SequenceEqual("size") && _sizeDepth > 0)
        {
            _sizeDepth--;
            kind = RichTagKind.Size;
        }
        else
        {
            return false;
        }
        token = new RichToken(RichTokenType.Close, _position, length, 0, kind, default, 0f);
        return true;
    }

    /// <summary>
    /// Strips one pair of equal quotes; a lone quote or a mismatched pair is left as it is.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'' ? value[1..^1] : value;
}
