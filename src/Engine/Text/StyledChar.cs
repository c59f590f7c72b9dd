namespace Tessamoor.Engine.Text;

/// <summary>A visible character with the style its tags gave it, and its place in the source text.</summary>
public readonly record struct StyledChar(int Codepoint, int SourceIndex, Color Color, float Size, bool Bold, bool Italic = false);
