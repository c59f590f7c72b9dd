namespace Tessamoor.LevelImporter;

/// <summary>
/// A named element measured and cut out: its picture's box, its hit box and the picture's document. An element drawn
/// only as decoration (a glint) is hit where the glint is: <see cref="HitIsDecoration"/>.
/// </summary>
public sealed record ElementCut(string Id, PixelBox SpriteBox, PixelBox HitBox, string Svg, bool HitIsDecoration = false)
{
    // Anti-aliased edges reach a pixel past the drawn box.
    private const int EdgeMargin = 2;

    public static ElementCut Measure(SvgArt art, string id)
    {
        var name = $"{art.Name}#{id}";
        var drawn = ArtBounds.Of(art.CutElement(id, withDecoration: true, opaque: true), art.Width, art.Height, name)
            ?? throw new LevelImportException($"{name}: the element draws nothing inside the picture.");
        // A trigger drawn only as a glint has nothing else to hit.
        var own = ArtBounds.Of(art.CutElement(id, withDecoration: false, opaque: true), art.Width, art.Height, name);
        var spriteBox = drawn.Grown(EdgeMargin, art.Width, art.Height);
        return new ElementCut(id, spriteBox, own ?? drawn, art.CutElement(id, withDecoration: true, opaque: false, spriteBox), own is null);
    }
}
