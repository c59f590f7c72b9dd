using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Assets;

/// <summary>An object template loaded by key when first needed; the stream yields the template's root.</summary>
[Serializable]
public sealed class AddressableObject : AddressableReference<SceneObject>
{
    public AddressableObject()
    {
    }

    public AddressableObject(string key)
        : base(key)
    {
    }

    public IObservable<SceneObject?> LoadTemplate() => Load();

    public void ReleaseTemplate() => Release();
}
