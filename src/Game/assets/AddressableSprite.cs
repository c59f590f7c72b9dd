using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Assets;

/// <summary>A picture loaded by key when first needed.</summary>
[Serializable]
public sealed class AddressableSprite : AddressableReference<Sprite>
{
    public AddressableSprite()
    {
    }

    public AddressableSprite(string key)
        : base(key)
    {
    }

    public IObservable<Sprite?> LoadSprite() => Load();

    public void ReleaseSprite() => Release();
}
