/*
 * Exposes the inherited protected Load and Release for audio clips; caching, blank keys and failed
 * loads follow the base class.
 */
using Tessamoor.Engine.Audio;

namespace Tessamoor.Game.Assets;

/// <summary>A sound loaded by key when first needed.</summary>
[Serializable]
public sealed class AddressableAudioClip : AddressableReference<AudioClip>
{
    public AddressableAudioClip()
    {
    }

    public AddressableAudioClip(string key)
        : base(key)
    {
    }

    public IObservable<AudioClip?> LoadClip() => Load();

    public void ReleaseClip() => Release();
}
