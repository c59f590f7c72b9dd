namespace Tessamoor.LevelImporter;

/// <summary>A named element measured and cut out: its picture's box, its hit box and the picture's document.</summary>
public sealed record ElementCut(string Id, PixelBox SpriteBox, PixelBox HitBox, string Svg)
{
    // Anti-aliased edges reach a pixel past the drawn box.
    private const int EdgeMargin = 2;

    public static ElementCut Measure(SvgArt art, string id)
    {
        var name = $"{art.Name}#{id}";
        var drawn = ArtBounds.Of(art.CutElement(id, withDecoration: true, opaque: true), art.Width, art.Height, name)
            ?? throw new LevelImportException($"{name}: the element draws nothing inside the picture.");
        // A trigger drawn only as a glint has nothing else to hit.
        var hit = ArtBounds.Of(art.CutElement(id, withDecoration: false, opaque: true), art.Width, art.Height, name) ?? drawn;
        var spriteBox = drawn.Grown(EdgeMargin, art.Width, art.Height);
        return new ElementCut(id, spriteBox, hit, art.CutElement(id, withDecoration: true, opaque: false, spriteBox));
    }
}
