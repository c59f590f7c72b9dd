namespace Tessamoor.Engine.Text;

/// <summary>The game's shipped fallback chain: a Latin face (with its bold), then a CJK face.</summary>
public static class DefaultFonts
{
    public const string Latin = "DejaVuSans.ttf";
    public const string LatinBold = "DejaVuSans-Bold.ttf";
    public const string Cjk = "DroidSansFallbackFull.ttf";

    public static FontSystem Create(string contentRoot, GlyphAtlas? atlas = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var fonts = new FontSystem(atlas);
        fonts.AddFace(LoadFace(contentRoot, Latin), LoadFace(contentRoot, LatinBold));
        fonts.AddFace(LoadFace(contentRoot, Cjk));
        return fonts;
    }

    public static FontFace LoadFace(string contentRoot, string fileName)
    {
        var path = Path.Combine(contentRoot, "fonts", fileName);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font '{fileName}' is missing from the content folder.", path);
        return FontFace.Load(File.ReadAllBytes(path), fileName);
    }
}
