using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// Turns SVG art into sprites the size of its design over a texture named by the asset key; the backend rasterizes
/// the art by that key on first draw, so headless there are no pixels.
/// </summary>
public sealed class SvgSpriteConverter : IAssetConverter
{
    public bool CanConvert(EngineObject raw) => raw is ImageAsset { Format: ImageFormat.Svg };

    public EngineObject Convert(EngineObject raw)
    {
        var image = (ImageAsset)raw;
        var texture = new Texture(image.Key, image.Width, image.Height);
        return new Sprite(texture, new PixelRect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f)) { OwnsTexture = true };
    }
}
