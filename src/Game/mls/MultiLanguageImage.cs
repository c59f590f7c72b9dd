using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Mls;

/// <summary>
/// Shows the current language's version of its image's picture: once the game is ready, every new picture name
/// is looked up and the result shown instead of the image's own picture (none shows the own one).
/// </summary>
public sealed class MultiLanguageImage : Behaviour
{
    private Image? _image;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        _image = image;
        if (image is null)
        {
            return;
        }

        GameManagerLink.OnInitFinish
            .SelectMany(_ => FrameStreams.EveryUpdate().Select(_ => image.Sprite?.Name).DistinctUntilChanged())
            .Where(name => name is not null)
            .SelectMany(name => GameManagerLink.GetMultiLanguageSprite(name!).Take(1))
            .Subscribe(Show)
            .AddTo(this);
    }

    private void Show(Sprite? sprite)
    {
        if (_image is null)
        {
            return;
        }

        _image.OverrideSprite = sprite is null ? null : SpriteRegion.Of(sprite);
        if (!ReferenceEquals(_image.OverrideSprite, _image.Sprite))
        {
            _image.SetNativeSize();
        }
    }
}
