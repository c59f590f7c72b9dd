/*
 * Supplies the text tests with the shipped font faces, with new font systems and layout engines
 * built on them, and with helpers that turn laid-out lines back into strings. The faces are read
 * on first use from the content root found above the test output. NewEngine wraps the result of
 * NewSystem, so a test that needs both the system and its engine has to build the engine itself.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

/// <summary>The shipped faces, loaded once; each test builds its own font system around them.</summary>
internal static class TestFonts
{
    /// <summary>
    /// Lazy keeps an exception from its factory, so without the content folder later uses fail with
    /// the same error instead of searching again.
    /// </summary>
    private static readonly Lazy<(FontFace Latin, FontFace LatinBold, FontFace Cjk)> Faces = new(() =>
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("No content/fonts folder above the test output.");
        return (DefaultFonts.LoadFace(root, DefaultFonts.Latin),
            DefaultFonts.LoadFace(root, DefaultFonts.LatinBold),
            DefaultFonts.LoadFace(root, DefaultFonts.Cjk));
    });

    public static FontFace Latin => Faces.Value.Latin;
    public static FontFace LatinBold => Faces.Value.LatinBold;
    public static FontFace Cjk => Faces.Value.Cjk;

    public static string ContentFolder => ContentRoot.Find(AppContext.BaseDirectory)!;

    public static FontSystem NewSystem(GlyphAtlas? atlas = null)
    {
        var fonts = new FontSystem(atlas);
        fonts.AddFace(Latin, LatinBold);
        fonts.AddFace(Cjk);
        return fonts;
    }

    public static TextLayoutEngine NewEngine(GlyphAtlas? atlas = null) => new(NewSystem(atlas));

    /// <summary>The visible text of one line.</summary>
    public static string LineText(TextLayout layout, TextLine line)
    {
        var text = new System.Text.StringBuilder();
        // FirstChar and CharCount index layout.Chars, which holds whole code points; one above
        // U+FFFF becomes two UTF-16 units in the string.
        for (var i = line.FirstChar; i < line.FirstChar + line.CharCount; i++)
            text.Append(char.ConvertFromUtf32(layout.Chars[i].Codepoint));
        return text.ToString();
    }

    public static string[] LineTexts(TextLayout layout) => [.. layout.Lines.Select(line => LineText(layout, line))];
}

/// <summary>Text tests share font faces and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class FontCollection
{
    /// <summary>
    /// Test classes that name this collection in their attribute don't run in parallel with each
    /// other.
    /// </summary>
    public const string Name = "Fonts";
}
