/*
 * Registers the sound catalogue, its published parts and the records and references they use with
 * the given content registry, which must not be null.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Sound;

/// <summary>The sound types content may name.</summary>
public static class SoundTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<SoundManager>()
            .Register<SoundManager_Remote>()
            .Register<SoundData>()
            .Register<ChapterMusic>()
            .Register<AudioClipID>()
            .Register<AssetReference_SoundManager>();
    }
}
