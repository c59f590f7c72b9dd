namespace Tessamoor.Engine.Text;

/// <summary>The fallback chain built from the fonts that loaded (none when no font can draw text) and what was wrong with the others.</summary>
public sealed record LoadedFonts(FontSystem? Fonts, IReadOnlyList<FontProblem> Problems)
{
    public bool CanDrawText => Fonts is not null;
}
