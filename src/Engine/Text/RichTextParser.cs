/*
 * Flattens a token stream into styled characters, each carrying the color, size, bold and italic
 * in force where it stands. Parse pulls tokens from a RichTextReader until the end: tags change
 * the running style, and character tokens copy it into the output. The two stacks are fields kept
 * between calls, so one instance cannot run two parses at once.
 */
namespace Tessamoor.Engine.Text;

/// <summary>Turns a (rich or plain) text into styled characters; reusable to avoid allocation.</summary>
public sealed class RichTextParser
{
    private readonly List<Color> _colors = [];
    private readonly List<float> _sizes = [];

    /// <summary>Fills <paramref name="output"/>; with <paramref name="rich"/> false, tags stay literal text.</summary>
    public void Parse(string text, bool rich, Color baseColor, float baseSize, List<StyledChar> output)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        // Tags left open by the previous text leave entries here that would otherwise style this
        // one.
        _colors.Clear();
        _sizes.Clear();
        // Counters let equal tags nest: after two openers and one closer the count is 1, so the
        // text is still bold.
        var bold = 0;
        var italic = 0;
        var reader = new RichTextReader(text, rich);
        while (reader.Next(out var token))
        {
            switch (token.Type, token.Tag)
            {
                case (RichTokenType.Char, _):
                    output.Add(new StyledChar(
                        token.Codepoint,
                        token.Start,
                        _colors.Count > 0 ? _colors[^1] : baseColor,
                        _sizes.Count > 0 ? _sizes[^1] : baseSize,
                        bold > 0,
                        italic > 0));
                    break;
                case (RichTokenType.Open, RichTagKind.Color):
                    _colors.Add(token.Color);
                    break;
                case (RichTokenType.Open, RichTagKind.Size):
                    _sizes.Add(token.Size);
                    break;
                case (RichTokenType.Open, RichTagKind.Bold):
                    bold++;
                    break;
                case (RichTokenType.Close, RichTagKind.Color):
                    // The list has an entry here, because the reader yields a closer only while an
                    // opener of the same kind is unclosed.
                    _colors.RemoveAt(_colors.Count - 1);
                    break;
                case (RichTokenType.Close, RichTagKind.Size):
                    _sizes.RemoveAt(_sizes.Count - 1);
                    break;
                case (RichTokenType.Close, RichTagKind.Bold):
                    bold--;
                    break;
                case (RichTokenType.Open, RichTagKind.Italic):
                    italic++;
                    break;
                case (RichTokenType.Close, RichTagKind.Italic):
                    italic--;
                    break;
            }
        }
    }
}
