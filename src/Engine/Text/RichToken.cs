namespace Tessamoor.Engine.Text;

internal enum RichTokenType
{
    Char,
    Open,
    Close,
}

internal enum RichTagKind
{
    Color,
    Size,
    Bold,
    Italic,
}

/// <summary>A visible character or a well-formed tag, with where it lies in the source text.</summary>
internal readonly record struct RichToken(RichTokenType Type, int Start, int Length, int Codepoint, RichTagKind Tag, Color Color, float Size);
