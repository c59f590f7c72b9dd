using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.UI.Panels;

/// <summary>Gives the image on its object a sprite from content, with the nine-slice border the art is drawn for.</summary>
public sealed class ImageArt : Behaviour
{
    public Sprite? sprite;

    /// <summary>Left, bottom, right, top, in design pixels; zero for art that is not sliced.</summary>
    public Vector4 border;

    protected override void Awake()
    {
        if (sprite is null || GetComponent<Image>() is not { } image)
        {
            return;
        }

        var shown = border == Vector4.Zero ? sprite : new Sprite(sprite.Texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, border);
        image.Sprite = shown.AsUiSprite();
    }
}
