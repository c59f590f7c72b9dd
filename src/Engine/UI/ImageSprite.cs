using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.UI;

/// <summary>Gives the image on its object a sprite from content, with the nine-slice border the art is drawn for.</summary>
public sealed class ImageSprite : Behaviour
{
    [SerializeField]
    private Sprite? _sprite;

    /// <summary>Left, bottom, right, top, in the sprite's pixels; zero for art that is not sliced.</summary>
    [SerializeField]
    private Vector4 _border;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Vector4 Border
    {
        get => _border;
        set => _border = value;
    }

    protected override void Awake()
    {
        if (_sprite is null || GetComponent<Image>() is not { } image)
        {
            return;
        }

        var shown = _border == Vector4.Zero ? _sprite : new Sprite(_sprite.Texture, _sprite.Rect, _sprite.Pivot, _sprite.PixelsPerUnit, _border);
        image.Sprite = shown.AsUiSprite();
    }
}
