/*
 * Adapts a rendering sprite to the interface that UI images read, turning its pixel rectangle into
 * UV corners; AsUiSprite goes through Of, which hands out the cached view.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.UI;

/// <summary>Shows a rendering sprite through the image's sprite interface; one view per sprite, made on first use.</summary>
public sealed class SpriteRegion : IUiSprite
{
    /// <summary>
    /// Keys are held weakly, so a cached view does not keep its sprite alive, even though the view
    /// itself refers to it.
    /// </summary>
    private static readonly ConditionalWeakTable<Sprite, SpriteRegion> Views = [];

    private SpriteRegion(Sprite sprite)
    {
        Source = sprite;
        var texture = sprite.Texture;
        // The floor of 1 avoids dividing by zero for an empty texture. On a texture 128 wide, a
        // rectangle starting at 32 gives a U of 0.25.
        var width = Math.Max(1, texture.Width);
        var height = Math.Max(1, texture.Height);
        UvMin = new Vector2(sprite.Rect.X / width, sprite.Rect.Y / height);
        UvMax = new Vector2(sprite.Rect.XMax / width, sprite.Rect.YMax / height);
    }

    public Sprite Source { get; }

    public string Name => Source.Name;

    public object? Texture => Source.Texture;

    public Vector2 Size => new(Source.Rect.Width, Source.Rect.Height);

    public Vector2 UvMin { get; }

    public Vector2 UvMax { get; }

    public Vector4 Border => Source.Border;

    public float PixelsPerUnit => Source.PixelsPerUnit;

    public static SpriteRegion Of(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Views.GetValue(sprite, static s => new SpriteRegion(s));
    }
}

public static class SpriteRegionExtensions
{
    /// <summary>The sprite as an image can show it.</summary>
    public static IUiSprite AsUiSprite(this Sprite sprite) => SpriteRegion.Of(sprite);
}
